using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Skins;

/// <summary>A character's skin store: the offer rotation, the saved selection and its stale form.</summary>
public sealed class SkinStoreTests : IDisposable
{
    private readonly GameTestWorld _world = new(startServices: false);
    private readonly SkinDataStore _store = Store("A", "B", "C", "D");

    public void Dispose() => _world.Dispose();

    /// <summary>A store whose first skin is the default, each skin with its own type.</summary>
    internal static SkinDataStore Store(params string[] ids)
    {
        var store = new SkinDataStore { charSkinPrefsId = "hero" };
        for (var i = 0; i < ids.Length; i++)
        {
            store.SkinDataList.Add(new SkinData { prefsKey = ids[i], isDefaultSkin = i == 0, characterName = "Hero", eventId = i + 1, SkinType = new TypeOfSkin() });
        }

        return store;
    }

    public static TheoryData<string, string, int, string> Rotations => new()
    {
        // selected skin, skins owned besides the default A, saved position, what four offers give
        { "A", "", 0, "B C D B" },
        { "A", "C", 0, "B D B D" },
        { "A", "B C", 0, "D D D D" },
        { "A", "B C D", 0, "- - - -" },
        { "A", "", 2, "D B C D" },
        // Selected but never owned (an older save's converted skin): it is not offered either.
        { "B", "", 0, "C D C D" },
        // A damaged save: a position below zero, or one about to overflow, still names a skin of the list.
        { "A", "", -3, "C D B C" },
        { "A", "", int.MaxValue, "B C D B" },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Each_offer_moves_the_rotation_to_the_next_skin_neither_owned_nor_selected(string selected, string owned, int start, string offers)
    {
        _store.SetSelectedSkinId(selected);
        foreach (var id in owned.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Skin(id).IsSkinPurchased = true;
        }

        _store.queueIndex = start;
        var got = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var offer = _store.GetCurrentSkinData();
            got.Add(offer?.SkinId ?? "-");
            if (offer is null)
            {
                // Nothing to offer: the rotation stays where it was.
                Assert.Equal(start, _store.queueIndex);
            }
            else
            {
                // The saved position ends on the offered skin; the next offer starts after it.
                Assert.Same(offer, _store.SkinDataList[((_store.queueIndex % 4) + 4) % 4]);
            }
        }

        Assert.Equal(offers, string.Join(' ', got));
    }

    [Fact]
    public void The_default_skin_is_the_one_marked_wherever_it_stands_in_the_list()
    {
        var store = Store("A", "B", "C");
        store.SkinDataList[0].isDefaultSkin = false;
        store.SkinDataList[2].isDefaultSkin = true;

        Assert.Equal("C", store.defaultSkinId);
        Assert.Same(store.SkinDataList[2], store.selectedSkinData);
    }

    [Fact]
    public void A_stale_selection_offers_nothing_and_shows_the_default_skin_without_saving_it()
    {
        _store.SetSelectedSkinId("retired");

        Assert.Null(_store.GetCurrentSkinData());
        Assert.True(_world.Log.Contains(LogLevel.Warning, "There is No selected Skin"));
        Assert.Equal(0, _store.queueIndex);

        _world.Log.Clear();
        Assert.Same(Skin("A"), _store.GetSelectedOrDefaultSkinData("The market"));
        Assert.Single(_world.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"retired\"", StringComparison.Ordinal));
        Assert.Equal("retired", _store.selectedSkinId);
    }

    [Fact]
    public void The_selection_is_saved_per_episode_and_a_new_episode_starts_with_the_default_skin()
    {
        Assert.Equal("A", _store.selectedSkinId);
        Assert.True(Skin("A").IsSkinPurchased);
        Assert.False(Skin("B").IsSkinPurchased);

        _store.SetSelectedSkinId("C");
        DataManager.CurrentEpisodeId = 2;
        Assert.Same(Skin("A"), _store.GetSelectedSkinData());
        DataManager.CurrentEpisodeId = 1;
        Assert.Same(Skin("C"), _store.GetSelectedSkinData());

        var saved = _world.SavedOnDisk();
        Assert.Equal("C", saved.Strings["currentSkinIndexKeyhero1"]);
        Assert.False(saved.Strings.ContainsKey("currentSkinIndexKeyhero2"));
    }

    private SkinData Skin(string id) => _store.SkinDataList.Single(s => s.SkinId == id);
}
