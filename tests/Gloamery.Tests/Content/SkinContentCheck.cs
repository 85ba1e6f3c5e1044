/*
 * Runs SkinContentRules over the shipped episodes and templates, then over deliberately spoiled
 * data to see that the rules report it. One test walks the episodes' main characters and their
 * stores, another instantiates each template under Levels and Kit and checks the skin controls in
 * it, and the last spoils Alice's kit character in one way per row. Problems are gathered in a
 * list and asserted at the end, so one failure shows them together. The episode properties load
 * through Resources and are read inside the tests, where the instance's world exists.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>The shipped skins keep the rules of <see cref="SkinContentRules"/>, and the rules catch what they are for.</summary>
public sealed class SkinContentCheck : IDisposable
{
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    private static EpisodeDataStore Episodes => Resources.Load<EpisodeDataStore>("Data/EpisodeDataStore")!;

    private static IEnumerable<EpisodeData> RealEpisodes => Episodes.EpisodeDataList.Where(e => !e.isFakeEpisode);

    [Fact]
    public void Every_main_character_has_five_skins_or_more_and_episode_one_has_the_converted_ids()
    {
        var problems = new List<string>();
        foreach (var episode in RealEpisodes)
        {
            var store = episode.MainCharacterData?.SkinDataStore;
            // No record, no store or fewer than five skins gives one problem and skips the other
            // rules for this episode.
            if (store is null || store.SkinDataList.Count < 5)
            {
                problems.Add($"episode {episode.episodeId}: its main character needs a skin store with five skins or more");
                continue;
            }

            problems.AddRange(SkinContentRules.StoreProblems(store));
            // SequenceEqual compares count and order as well, so in episode 1 a sixth skin or two
            // swapped ids is a problem even though the five-skin rule is met.
            if (episode.episodeId == 1 && !store.SkinDataList.Select(s => s.prefsKey).SequenceEqual(SkinContentRules.ConvertedIds))
            {
                problems.Add("episode 1: its main character's skins must be exactly " + string.Join(", ", SkinContentRules.ConvertedIds));
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Walks the disk instead of loading records, so it needs no world when xUnit calls it without
    /// an instance. Templates without a skin control are listed too and simply yield no problems.
    /// </summary>
    public static TheoryData<string> SkinnedTemplates()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "Levels", "Kit" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Turns content/Levels/E1/Porch.json into "Levels/E1/Porch". The forward slashes
                // matter on Windows, because the test compares the path with names joined by "/".
                data.Add(Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/'));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SkinnedTemplates))]
    public void Only_an_episode_main_character_carries_a_skin_control_and_it_matches_its_store(string path)
    {
        var root = Resources.Load<Template>(path)!.InstantiateRoot();
        // Inactive nodes are included, so a control on a hidden character is checked as well.
        var controls = root.GetComponentsInChildren<PlayerSkinControl>(includeInactive: true);
        var problems = controls.SelectMany(SkinContentRules.ControlProblems).ToList();
        if (path.StartsWith("Levels/", StringComparison.Ordinal))
        {
            // The level's episode: its folder is "Levels/E" + the resource id, and it lists the template.
            var main = RealEpisodes.FirstOrDefault(e => e.levelDataList.Any(l => path == "Levels/E" + e.episodeResourceId + "/" + l.templateName))?.MainCharacterData;
            // For a level that no episode lists, main is null and a control whose character has a
            // record is reported. A control without a character or record would equal that null,
            // but ControlProblems has already reported it above.
            foreach (var control in controls.Where(c => !ReferenceEquals(c.GetComponent<Character>()?.CharacterData, main)))
            {
                problems.Add($"'{control.Node.Name}' carries a skin control but is not its episode's main character");
            }
        }

        Assert.True(problems.Count == 0, path + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The second text is a fragment of a message in SkinContentRules, so rewording one there means
    /// changing its row here. The first two rows tell the count from the position: "2" when another
    /// skin is marked default, "1" when the lone default has moved to the end.
    /// </summary>
    public static TheoryData<string, string> Spoils() => new()
    {
        { "second default", "2 default skins; exactly one, listed first" },
        { "default last", "1 default skins; exactly one, listed first" },
        { "prefs id", "CharSkinPrefsId \"alicia\" differs from its store's \"alice\"" },
        { "skin order", "are not its store's, in the store's order" },
        { "no listener", "no skin event listener relays" },
    };

    [Theory]
    [MemberData(nameof(Spoils))]
    public void The_rules_refuse_a_store_or_control_the_code_cannot_rely_on(string spoil, string expected)
    {
        var root = Resources.Load<Template>("Kit/Characters/Alice")!.InstantiateRoot();
        var control = root.GetComponent<PlayerSkinControl>()!;

        // A copy of the shipped store, so the spoil stays in this test.
        var shipped = control.SkinDataStore!;
        // The entries are new objects, but each keeps the shipped SkinType object, which the rules
        // compare by reference.
        var store = new SkinDataStore { charSkinPrefsId = shipped.charSkinPrefsId };
        store.SkinDataList.AddRange(shipped.SkinDataList.Select(s => new SkinData
        {
            prefsKey = s.prefsKey, isDefaultSkin = s.isDefaultSkin, SkinType = s.SkinType, SkinSprite = s.SkinSprite, skinState = s.skinState, price = s.price,
        }));
        switch (spoil)
        {
            case "second default":
                store.SkinDataList[2].isDefaultSkin = true;
                break;
            // Swapping first and last leaves one default, but not at index 0. The order then
            // differs from the control's too, so a second problem comes along.
            case "default last":
                (store.SkinDataList[0], store.SkinDataList[^1]) = (store.SkinDataList[^1], store.SkinDataList[0]);
                break;
            case "prefs id":
                control.CharSkinPrefsId = "alicia";
                break;
            case "skin order":
                control.SkinPropertyList.Reverse();
                break;
            case "no listener":
                // A new event object is enough to break the relay, since the rule compares events
                // by reference.
                root.GetComponent<SkinEventListener>()!.SkinEvent = new SkinEvent();
                break;
        }

        var character = control.GetComponent<Character>()!;
        // The character's record and the control must hold the same store object, or
        // ControlProblems would stop at its first check and the later spoils would go unseen. The
        // event is carried over, so the listener still matches unless its own spoil replaced it.
        character.CharacterData = new CharacterData { SkinDataStore = store, SkinEvent = character.CharacterData!.SkinEvent };
        control.SkinDataStore = store;
        var problems = SkinContentRules.StoreProblems(store).Concat(SkinContentRules.ControlProblems(control)).ToList();

        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
