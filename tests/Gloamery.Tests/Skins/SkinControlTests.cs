/*
 * Checks how a chosen skin reaches a character: the event that announces it, the one-time
 * conversion of an older save, and the parts that are switched on and off. The event test uses
 * bare listeners made by Listener, the conversion test builds a small PlayerSkinControl by hand
 * and lets a frame start it, and the kit test raises each skin's type on the real characters. The
 * tests share a world field without services, which xUnit creates anew for each test case through
 * the constructor.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Storage;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Skins;

/// <summary>Skin events, the skin control's start (the old-save conversion, the main character's skin) and the kit's skinned characters.</summary>
public sealed class SkinControlTests : IDisposable
{
    private readonly GameTestWorld _world = new(startServices: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_skin_event_reaches_the_last_registered_listener_first_once_each_and_only_while_enabled()
    {
        var skinEvent = new SkinEvent();
        var heard = new List<string>();
        var a = Listener("A", skinEvent, heard);
        var b = Listener("B", skinEvent, heard);
        // Listener has already registered A by activating its node, as B shows, which is never
        // registered by hand. This second registration must neither make A hear twice nor move it
        // ahead of B.
        skinEvent.RegisterListener(a);
        var type = new TypeOfSkin();

        skinEvent.Raise(type);
        Assert.Equal(["B", "A"], heard);

        heard.Clear();
        b.Enabled = false;
        skinEvent.Raise(type);
        Assert.Equal(["A"], heard);
    }

    /// <summary>
    /// Types 0 to 4 have fixed skin ids, even though the control under test lists only "first" and
    /// "second". A type outside that range, such as 7 or -1, falls back to the first skin in the
    /// control's list.
    /// </summary>
    public static TheoryData<int, bool, int?, string?> Conversions => new()
    {
        // episode, already converted, the older save's skin type (null: none saved), the skin id it becomes (null: nothing written)
        { 1, false, 0, "aliceDefault" },
        { 1, false, 1, "aliceCheerleader" },
        { 1, false, 2, "aliceLeather" },
        { 1, false, 3, "aliceJean" },
        { 1, false, 4, "aliceNerd" },
        { 1, false, 7, "first" },
        { 1, false, -1, "first" },
        { 1, false, null, null },
        { 2, false, 3, null },
        { 1, true, 3, null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void An_older_save_is_converted_once_and_only_in_episode_one(int episode, bool converted, int? oldType, string? expected)
    {
        DataManager.CurrentEpisodeId = episode;
        if (converted)
        {
            SavedSettings.SetInt("isSynchCompletedKey", 1);
        }

        if (oldType is { } value)
        {
            SavedSettings.SetInt("currentSkinTypeKey", value);
        }

        // The id and the skin list are set before the Step, because the conversion runs when the
        // control starts and reads both.
        var control = new SceneNode("Hero").AddComponent<PlayerSkinControl>();
        control.CharSkinPrefsId = "hero";
        control.SkinPropertyList.Add(new SkinProperties { SkinId = "first" });
        control.SkinPropertyList.Add(new SkinProperties { SkinId = "second" });
        _world.Step();

        var key = "currentSkinIndexKeyhero" + episode;
        // HasKey tells "nothing written" apart from a saved text, so a null expectation means that
        // the key is absent.
        Assert.Equal(expected, SavedSettings.HasKey(key) ? SavedSettings.GetString(key) : null);
        // The condition reads as (episode is 1 or converted) ? 1 : 0. Episode 1 is marked as done
        // even when there was no older skin to convert; episode 2 leaves the mark at 0.
        Assert.Equal(episode == 1 || converted ? 1 : 0, SavedSettings.GetInt("isSynchCompletedKey"));
    }

    public static TheoryData<string> SkinnedKit => new() { "Alice", "Amber" };

    [Theory]
    [MemberData(nameof(SkinnedKit))]
    public void Each_skin_of_a_kit_character_puts_on_its_own_parts_and_only_those(string key)
    {
        var root = Resources.Load<Template>("Kit/Characters/" + key)!.InstantiateRoot();
        var data = root.GetComponent<Character>()!.CharacterData!;
        var control = root.GetComponent<Character>()!.charachterSkinControl!;
        Assert.True(data.SkinDataStore!.SkinDataList.Count >= 5);

        foreach (var skin in data.SkinDataStore.SkinDataList)
        {
            // Raised one after another on the same character, so each skin also has to take off
            // the parts of the one before.
            data.SkinEvent!.Raise(skin.SkinType!);
            foreach (var properties in control.SkinPropertyList)
            {
                var worn = properties.SkinId == skin.SkinId;
                Assert.All(properties.SkinList, part => Assert.Equal(worn, part.ActiveSelf));
            }
        }

        Assert.DoesNotContain(_world.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The node is inactive while the component is set up, so the listener is not enabled before it
    /// has its event and response. Activating the node then registers it.
    /// </summary>
    private static SkinEventListener Listener(string name, SkinEvent skinEvent, List<string> heard)
    {
        var node = new SceneNode(name);
        node.SetActive(false);
        var listener = node.AddComponent<SkinEventListener>();
        listener.SkinEvent = skinEvent;
        listener.Response.AddListener(_ => heard.Add(name));
        node.SetActive(true);
        return listener;
    }
}
