using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Skins;

/// <summary>The shipped first level: its main character comes on in the skin selected for the episode.</summary>
public sealed class MainCharacterSkinTests : IDisposable
{
    private readonly GameTestWorld _world = new(content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(null, "aliceDefault")]
    [InlineData("aliceLeather", "aliceLeather")]
    [InlineData("retired", "aliceDefault")]
    public void The_main_character_wears_the_selected_skin_or_its_default_when_the_selection_is_stale(string? selected, string worn)
    {
        DataManager.CurrentEpisodeId = 1;

        // An older save's skin was converted on an earlier start (episode 1 converts it once).
        SavedSettings.SetInt("isSynchCompletedKey", 1);
        if (selected is not null)
        {
            SavedSettings.SetString("currentSkinIndexKeyalice1", selected);
        }

        _world.LoadGameScene();
        _world.StartLevel();

        var alice = LevelManager.Instance!.MainCharacter!;
        Assert.Equal("Alice", alice.characterName);
        Assert.Equal([worn], Worn(alice.charachterSkinControl!));
        var stale = _world.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("\"retired\"", StringComparison.Ordinal));
        Assert.Equal(selected == "retired" ? 1 : 0, stale);
        Assert.Equal(selected ?? "aliceDefault", alice.charachterSkinControl!.SkinDataStore!.selectedSkinId);
    }

    /// <summary>The skins whose parts all show.</summary>
    internal static List<string> Worn(PlayerSkinControl control) =>
        control.SkinPropertyList.Where(p => p.SkinList.All(n => n.ActiveSelf)).Select(p => p.SkinId).ToList();
}
