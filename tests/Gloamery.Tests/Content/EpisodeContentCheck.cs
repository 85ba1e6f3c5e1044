/*
 * Plays no level: it loads the shipped episode list, instantiates level templates and inspects
 * their stages and components as data. PlayOrder turns the list into levels in play order, and the
 * tests that compare one level with another work on indexes into that order. Rules for a single
 * level live in EpisodeContentRules.Problems, which the theory over EpisodeLevels runs on each
 * real level. The last theory turns this round: Spoil breaks one thing in a good level and
 * Problems must report it. A GameTestWorld with the shipped content has to exist while anything
 * loads, so each test instance holds one in _world.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Gloamery.Tests.Episodes;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>
/// The shipped episodes as a whole: every level keeps the story rules of <see cref="EpisodeContentRules"/>;
/// the three episodes hold at least 24 levels, numbered in play order, with every mini-game of the
/// gallery somewhere; every story flag is written before a level reads it; and no line after the
/// level that names the school's ghost says which form it took.
/// </summary>
public sealed class EpisodeContentCheck : IDisposable
{
    /// <summary>
    /// Read once for the class and only looked up afterwards, so the tests can share it while each
    /// has a world of its own.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = TextTable.Read(GameTestWorld.ContentFolder(GameContent.Shipped));
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with a new
    /// world and Dispose ends it.
    /// </summary>
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    /// <summary>Episode id, level id, template path and whether it is the episode's last level, in play order.</summary>
    public static TheoryData<int, int, string, bool> EpisodeLevels()
    {
        // Member data is static and is asked for without a test instance, so _world is not there
        // to use. This world has to stay alive until PlayOrder has finished loading.
        using var world = new GameTestWorld(startServices: false, content: GameContent.Shipped);
        var data = new TheoryData<int, int, string, bool>();
        foreach (var (episode, level, path, last) in PlayOrder())
        {
            data.Add(episode, level, path, last);
        }

        return data;
    }

    /// <summary>
    /// The order is that of the lists themselves, with fake episodes left out and nothing sorted.
    /// That the ids rise along it is checked by the test of the three episodes, not assumed here.
    /// </summary>
    private static List<(int Episode, int Level, string Path, bool Last)> PlayOrder()
    {
        var store = Resources.Load<EpisodeDataStore>("Data/EpisodeDataStore") ?? throw new InvalidOperationException("the episode list does not load");
        var order = new List<(int, int, string, bool)>();
        foreach (var episode in store.EpisodeDataList.Where(e => !e.isFakeEpisode))
        {
            for (var i = 0; i < episode.levelDataList.Count; i++)
            {
                var level = episode.levelDataList[i];
                // The folder comes from episodeResourceId, while the first value is episodeId, so
                // the two must not be swapped. Resource id 1 with template "Porch" gives
                // "Levels/E1/Porch". The last level is told by its position, not by its id.
                order.Add((episode.episodeId, level.id, $"Levels/E{episode.episodeResourceId}/{level.templateName}", i == episode.levelDataList.Count - 1));
            }
        }

        return order;
    }

    /// <summary>
    /// Throws with the path when the template does not load, so a broken level fails by name
    /// instead of as a null reference later on.
    /// </summary>
    private static SceneNode Instantiate(string path) =>
        (Resources.Load<Template>(path) ?? throw new InvalidOperationException(path + " does not load")).InstantiateRoot();

    [Theory]
    [MemberData(nameof(EpisodeLevels))]
    public void Every_episode_level_keeps_the_story_rules(int episode, int level, string path, bool last)
    {
        var root = Instantiate(path);
        // Problems gathers everything it finds before the assert, so one failing run lists all
        // that is wrong with the level.
        var problems = EpisodeContentRules.Problems(root, episode, level, last, Texts);
        Assert.True(problems.Count == 0, $"E{episode} L{level} ({path}):\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Three_episodes_hold_every_mini_game_with_their_levels_numbered_in_play_order()
    {
        var store = Resources.Load<EpisodeDataStore>("Data/EpisodeDataStore")!;
        var real = store.EpisodeDataList.Where(e => !e.isFakeEpisode).ToList();
        Assert.Equal([1, 2, 3], real.Select(e => e.episodeId));
        // Fake episodes stay in the list but have no part in PlayOrder; this pins which ones they
        // are and their order.
        Assert.Equal(["E0", "E4"], store.EpisodeDataList.Where(e => e.isFakeEpisode).Select(e => e.AssetName));
        Assert.True(real.Sum(e => e.levelDataList.Count) >= 24, "at least 24 levels in all");
        foreach (var episode in real)
        {
            var ids = episode.levelDataList.Select(l => l.id).ToList();
            // Comparing with the sorted list alone would let duplicates through: 1, 2, 2 is
            // already sorted, and only the Distinct count refuses it. Gaps are allowed, so 1, 3, 4
            // passes.
            Assert.True(ids.SequenceEqual(ids.Order()) && ids.Distinct().Count() == ids.Count, $"episode {episode.episodeId}: level ids {string.Join(", ", ids)} must rise in play order");
            Assert.NotNull(episode.MainCharacterData);
            Assert.NotNull(episode.EpisodeSprite);
            Assert.NotNull(episode.EpisodeBackground);
        }

        // Games are compared by the name of their run-time type, since the gallery lists names.
        // Inactive nodes count too, as a game may be switched off in its template.
        var games = PlayOrder().SelectMany(l => Instantiate(l.Path).GetComponentsInChildren<MiniGameBase>(includeInactive: true))
            .Select(g => g.GetType().Name).ToHashSet(StringComparer.Ordinal);
        var gallery = Resources.Load<MiniGameGallery>(MiniGameGallery.RecordPath)!.GameNames.ToList();
        Assert.Equal(28, gallery.Count);
        // This works one way only: each gallery name must occur in a level, but a level may hold a
        // game the gallery does not list.
        Assert.Empty(gallery.Except(games));
        Assert.DoesNotContain(nameof(FakeMiniGame), games);
    }

    /// <summary>Flag setters and the games that read the flag: the setter comes first in play order (in the same level, on the way to the reader).</summary>
    public static TheoryData<string, string> FlagReaders => new()
    {
        { "SetGhostType", nameof(FindGhostInCamera) },
        { "SetVideo", nameof(RecordLanaGame) },
        { "SetBabyShark", nameof(TakeGhostPhotoGame) },
        { "SetBabyShark", nameof(SelectCarlLoverGhostGame) },
        { "SetActiveMiniGame", nameof(BodyCreamGame) },
    };

    [Theory]
    [MemberData(nameof(FlagReaders))]
    public void A_story_flag_is_written_before_the_first_game_that_reads_it(string setter, string reader)
    {
        var order = PlayOrder();
        // Index in play order of the first level that writes the flag, or null while none has.
        int? written = null;
        for (var i = 0; i < order.Count; i++)
        {
            var root = Instantiate(order[i].Path);
            var graph = new StageGraph(root);
            // A writer is any stage that calls the setter, whatever the call's target or argument.
            var writers = graph.Stages.Where(s => StageGraph.Calls(s).Any(c => c.MethodName == setter)).ToList();
            var readers = graph.Stages.OfType<MiniGameSequence>().Where(s => s.MiniGameBase?.GetType().Name == reader).ToList();
            // This comes before written is updated, so the level that writes first still has its
            // own paths checked. With the first writer at index 3, a reader at 3 goes through the
            // path search, a reader at 2 fails at once, and a reader at 5 needs no search.
            if (readers.Count > 0 && written is null)
            {
                // Read in the level that writes it: every path to the game passes a writer first.
                Assert.True(writers.Count > 0, $"E{order[i].Episode} L{order[i].Level}: {reader} reads the flag {setter} writes, before any level writes it");
                foreach (var game in readers)
                {
                    Assert.False(ReachesAvoiding(graph, graph.Start!, game, writers), $"E{order[i].Episode} L{order[i].Level}: a path reaches {reader} without {setter}");
                }
            }

            if (writers.Count > 0)
            {
                // Only the first writer counts; later ones must not move the index.
                written ??= i;
            }
        }

        // Catches a setter name that no level calls, which would otherwise pass if its reader were
        // also absent.
        Assert.NotNull(written);
    }

    /// <summary>
    /// A depth-first search from one stage to another that never continues past a stage in avoid.
    /// True means some path reaches the target without passing a writer first.
    /// </summary>
    private static bool ReachesAvoiding(StageGraph graph, SequenceSystemBase from, SequenceSystemBase to, List<SequenceSystemBase> avoid)
    {
        var seen = new HashSet<SequenceSystemBase>();
        var open = new Stack<SequenceSystemBase>([from]);
        while (open.TryPop(out var s))
        {
            // The target is tested before the avoid list, so a game stage that also writes the
            // flag still counts as reached: its own write does not excuse the path leading to it.
            if (ReferenceEquals(s, to))
            {
                return true;
            }

            // A writer ends its path here. The seen set stops stages that lead back to each other
            // from being expanded for ever.
            if (avoid.Contains(s) || !seen.Add(s))
            {
                continue;
            }

            foreach (var n in graph.Next(s))
            {
                open.Push(n);
            }
        }

        return false;
    }

    [Fact]
    public void The_mask_chosen_at_the_masquerade_is_worn_at_the_last_dance()
    {
        var order = PlayOrder();
        var chooser = order.FindIndex(l => Instantiate(l.Path).GetComponentInChildren<SelectMaskGame>(includeInactive: true) is not null);
        var wearers = order.Select((l, i) => (i, Instantiate(l.Path).GetComponentsInChildren<SelectedMask>(includeInactive: true).Count)).Where(x => x.Count > 0).ToList();
        // This must hold before the comparison below: with no chooser the index is -1, and each
        // wearer would pass as being after it.
        Assert.True(chooser >= 0);
        Assert.True(wearers.Count >= 2, "the masquerade and a later level wear the mask");
        // Equality is allowed, because the level with the choice may show the mask as well.
        Assert.All(wearers, w => Assert.True(w.i >= chooser, "a level before the masquerade wears a mask nobody has chosen yet"));
    }

    [Fact]
    public void No_line_after_the_ghost_is_named_says_which_form_it_took()
    {
        // The forms as the library names them (episode 1, level 5); later lines may only say "the ghost".
        string[] forms = ["Zorvanne", "Marlow"];
        // The first level that calls SetGhostType is where the form becomes known; the index is -1
        // if none does.
        var named = PlayOrder().FindIndex(l => new StageGraph(Instantiate(l.Path)).Stages.Any(s => StageGraph.Calls(s).Any(c => c.MethodName == "SetGhostType")));
        Assert.True(named >= 0, "a choice names the ghost's form");
        // Starts after the naming level, which may say the form itself. The closing underscore
        // keeps "e1_l1_" from also matching the keys of level 10.
        var later = PlayOrder().Skip(named + 1).Select(l => $"e{l.Episode}_l{l.Level}_").ToList();
        var said = Texts.Where(t => later.Any(p => t.Key.StartsWith(p, StringComparison.Ordinal)) && forms.Any(f => t.Value.Contains(f, StringComparison.Ordinal))).Select(t => t.Key);
        Assert.Empty(said);
    }

    /// <summary>The rules find what they are for: each row spoils one shipped level and names the problem expected.</summary>
    [Theory]
    [InlineData("Levels/E1/Porch", "can never be reached")]
    [InlineData("Levels/E1/Porch", "step 0 hands over")]
    [InlineData("Levels/E1/StaffRoom", "is not its final stage")]
    [InlineData("Levels/E1/Porch", "neither option is Correct")]
    [InlineData("Levels/E1/Gym", "is the only way on")]
    [InlineData("Levels/E2/Sleepwalker", "both branches must write the same flags")]
    [InlineData("Levels/E1/Porch", "written in the level")]
    [InlineData("Levels/E1/Porch", "is not in the text table")]
    [InlineData("Levels/E2/ReadAtMidnight", "a chat alternates, received first")]
    [InlineData("Levels/E1/Library", "every ghost must hear it")]
    [InlineData("Levels/E1/StaffRoom", "reaches into the bottom banner's strip")]
    [InlineData("Levels/E1/Porch", "a level's id is its number")]
    [InlineData("Levels/E1/Porch", "leads nowhere that ends the level")]
    [InlineData("Levels/E1/Porch", "but this is not the episode's last level")]
    [InlineData("Levels/E1/Gym", "needs its RvName")]
    [InlineData("Levels/E2/Sleepwalker", "marks both options Correct")]
    [InlineData("Levels/E1/Porch", "is not one of this level's")]
    public void The_story_rules_refuse_what_a_level_cannot_play(string path, string expected)
    {
        var root = Instantiate(path);
        var graph = new StageGraph(root);
        // The change goes into the instance, or into a record it refers to, before Problems builds
        // its own StageGraph from the same root and so sees it.
        var restore = Spoil(root, graph, expected);
        try
        {
            var order = PlayOrder().First(l => l.Path == path);
            // Other problems may appear beside the expected one, as one spoiled link can break
            // several rules.
            Assert.Contains(EpisodeContentRules.Problems(root, order.Episode, order.Level, order.Last, Texts), p => p.Contains(expected, StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when the assert fails, so a changed option record does not leak into later
            // tests.
            restore?.Invoke();
        }
    }

    /// <summary>Spoils the level; what it returns undoes a change to a shared record.</summary>
    private static Action? Spoil(SceneNode root, StageGraph graph, string problem)
    {
        // Null in a level without a choice, so the cases that use it need a row whose level has
        // one.
        var choice = graph.Stages.OfType<OptionSequence>().FirstOrDefault();
        switch (problem)
        {
            case "can never be reached":
                // Cuts the losing branch, which leaves its stage with no way in.
                graph.Stages.OfType<MiniGameSequence>().First().GameFailSequence = null;
                break;
            case "step 0 hands over":
                var stage = graph.Stages.OfType<MainSequence>().First();
                // The last step now stands at the front as well, which breaks the rule only if
                // that step hands over.
                stage.EventDelayPairs.Insert(0, stage.EventDelayPairs[^1]);
                break;
            case "is not its final stage":
                // The rule looks for the mark only in an episode's last level, so the row has to
                // name one.
                graph.Stages.First(s => s.isFinalStage).isFinalStage = false;
                break;
            case "neither option is Correct":
                var type = choice!.Option!.Option1.ChocieType;
                choice.Option.Option1.ChocieType = ChocieTypes.None;
                // The option data is a loaded record, not part of the instance, so its old value
                // has to be put back.
                return () => choice.Option.Option1.ChocieType = type;
            case "is the only way on":
                // Sends the second option to a failing stage. The rule then fires only if the
                // first option is the rewarded one.
                choice!.Option2Sequence = graph.Stages.First(graph.Fails);
                break;
            case "both branches must write the same flags":
                // The first branch keeps its SetVideo call, so the two sets of flags differ.
                choice!.Option2Sequence!.EventDelayPairs.RemoveAll(p => p.engineEvent!.Calls.Any(c => c.MethodName == "SetVideo"));
                break;
            case "written in the level":
                new SceneNode("Sign", root).AddComponent<UiText>().Text = "Boo!";
                break;
            case "is not in the text table":
                root.GetComponentInChildren<TextTableLabel>(includeInactive: true)!.key = "e1_l1_nothing_here";
                break;
            case "a chat alternates, received first":
                choice!.EventDelayPairs.RemoveAll(p => p.engineEvent!.Calls.Any(c => c.MethodName == "ReceiveMessage"));
                break;
            case "reaches into the bottom banner's strip":
                var result = root.GetComponentInChildren<BodyHeatGame>(includeInactive: true)!.thermometerUIButtons[0].button!.GetComponent<UiRect>()!;
                // With the pivot at or above the lower edge, that edge lies at 100 or less, under
                // BannerTop at 150.
                result.AnchoredPosition = result.AnchoredPosition with { Y = 100 };
                break;
            case "every ghost must hear it":
                new SceneNode("Another Ghost", root).AddComponent<Ghost>();
                break;
            case "a level's id is its number":
                graph.Level!.levelId = 99;
                break;
            case "leads nowhere that ends the level":
                var won = graph.Stages.OfType<MiniGameSequence>().First().GameSuccessSequence!;
                // Takes away the winning stage's last step, the one that leads on, so the stage
                // becomes a dead end.
                won.EventDelayPairs.RemoveAt(won.EventDelayPairs.Count - 1);
                break;
            case "but this is not the episode's last level":
                graph.Stages[0].isFinalStage = true;
                break;
            case "needs its RvName":
                var name = choice!.Option!.RvName;
                choice.Option.RvName = "";
                return () => choice.Option.RvName = name;
            case "marks both options Correct":
                var second = choice!.Option!.Option2.ChocieType;
                choice.Option.Option2.ChocieType = ChocieTypes.Wrong;
                return () => choice.Option.Option2.ChocieType = second;
            case "is not one of this level's":
                // The key exists in the table but belongs to another level, so it passes the
                // lookup and fails on the prefix.
                root.GetComponentInChildren<TextTableLabel>(includeInactive: true)!.key = Texts.Keys.First(k => k.StartsWith("e2_l1_", StringComparison.Ordinal));
                break;
        }

        // Null means only the instance was changed and nothing needs undoing. A problem text
        // without a case also ends here, and its test then fails because the level was not
        // spoiled.
        return null;
    }
}
