/*
 * Holds shipped levels and the episode list to rules that tie stages, ids and file names together.
 * The template theory builds one level per row, collects each broken stage rule in a list and
 * asserts once at the end, so one run shows them all. The episode list test asserts as it goes and
 * stops at the first broken rule. Both load through the static Resources while the instance's
 * _world is alive. LevelTemplates also supplies the rows of MiniGameContentCheck.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>
/// The rules the level runtime relies on but does not check while it plays: every level template and
/// the episode list as shipped must keep them.
/// </summary>
public sealed class LevelContentCheck : IDisposable
{
    /// <summary>
    /// Names of the methods that pass control on from a stage. They are compared as exact strings,
    /// whatever object the call targets, so renaming one of these methods means changing it here
    /// too.
    /// </summary>
    private static readonly HashSet<string> HandOvers = ["Play", "BeginGame", "BeginOption", "LevelComplete", "LevelFail"];
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Static, because xUnit asks for the rows without an instance: the paths come from the files
    /// on disk, not from _world. The ordinal sort keeps the row order the same on each machine.
    /// </summary>
    public static TheoryData<string> LevelTemplates()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "Levels"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Turns a file into the path Resources expects: content/Levels/E1/Porch.json becomes
            // Levels/E1/Porch, with forward slashes on Windows too.
            data.Add(Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/'));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelTemplates))]
    public void Every_level_template_keeps_the_stage_rules(string path)
    {
        var template = Resources.Load<Template>(path);
        Assert.NotNull(template);
        var root = template!.InstantiateRoot();
        var problems = new List<string>();

        var controller = root.GetComponent<LevelControllerBase>();
        if (controller is null)
        {
            problems.Add("the template's root has no LevelControllerBase");
        }
        else
        {
            // The count is tested first because indexing an empty list would throw. A null entry 0
            // is refused as well, since null is not a MainSequence.
            if (controller.SequenceSystemBases.Count == 0 || controller.SequenceSystemBases[0] is not MainSequence)
            {
                problems.Add("entry 0 of SequenceSystemBases must be a MainSequence");
            }

            if (controller.firstLevel is null)
            {
                problems.Add("firstLevel is not set");
            }
        }

        var stages = root.GetComponentsInChildren<SequenceSystemBase>(includeInactive: true);

        // The success stage of a game that completes the level itself (the EMF readings) hands over to
        // nobody; the game's own content rule holds that branch to ending nothing.
        var endedByTheGame = stages.OfType<MiniGameSequence>().Where(m => m.MiniGameBase is EMFMeasurementGame)
            .Select(m => m.GameSuccessSequence).ToHashSet();
        // Ids are compared among MainSequence stages only. Ids 1, 2, 2 give one problem that names
        // both stages with id 2.
        foreach (var duplicate in stages.OfType<MainSequence>().GroupBy(s => s.stageId).Where(g => g.Count() > 1))
        {
            problems.Add($"stage id {duplicate.Key} is used by {string.Join(", ", duplicate.Select(s => s.Node.Name))}");
        }

        foreach (var stage in stages)
        {
            var name = $"'{stage.Node.Name}'";
            if (stage.EventDelayPairs.Count == 0)
            {
                problems.Add($"{name} has no steps");
                // The rest of the loop reads the last step, and an empty list has none, so this
                // stage's other rules wait until it has steps.
                continue;
            }

            // Only the last step counts: a hand-over made in an earlier step does not satisfy the
            // rule, and a last step without an event breaks it.
            var last = stage.EventDelayPairs[^1].engineEvent;
            if (!endedByTheGame.Contains(stage) && (last is null || !last.Calls.Any(c => HandOvers.Contains(c.MethodName))))
            {
                problems.Add($"{name}: its last step does not hand over (next stage, mini-game, choice, level complete or fail)");
            }

            switch (stage)
            {
                case MiniGameSequence mini:
                    if (mini.MiniGameBase is null || mini.GameSuccessSequence is null || mini.GameFailSequence is null)
                    {
                        problems.Add($"{name}: a mini-game stage needs its mini-game and both continuations");
                    }

                    // A missing failure branch does not match here, so it is reported once, by the
                    // test above.
                    if (mini.GameFailSequence is MainSequence)
                    {
                        problems.Add($"{name}: the failure branch must be a plain SequenceSystemBase, or it overwrites the saved stage");
                    }

                    break;
                case OptionSequence option:
                    if (option.Option is null || option.Option1Sequence is null || option.Option2Sequence is null)
                    {
                        problems.Add($"{name}: a choice stage needs its choice record and both continuations");
                    }

                    break;
            }
        }

        Assert.True(problems.Count == 0, path + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_episode_list_has_placeholders_at_both_ends_and_stable_record_names()
    {
        var store = Resources.Load<EpisodeDataStore>("Data/EpisodeDataStore");
        Assert.NotNull(store);
        var list = store!.EpisodeDataList;
        // Checked before the two ends are indexed. With fewer than three entries there would be no
        // room for an episode between the placeholders, and a single entry would pass as both
        // ends.
        Assert.True(list.Count >= 3, "placeholder, at least one episode, placeholder");
        Assert.True(list[0].isFakeEpisode, "entry 0 must be a placeholder");
        Assert.True(list[^1].isFakeEpisode, "the entry after the last episode must be a placeholder");
        for (var k = 0; k < list.Count; k++)
        {
            var e = list[k];
            // An episode's id must equal its position in the list, placeholders included, so
            // inserting an episode shifts the ids and the expected file names after it.
            Assert.True(e.episodeId == k, $"entry {k} has episode id {e.episodeId}");

            // Saved keys embed the record's text form ("E1 (EpisodeData)"): the file name is part of the save format.
            Assert.Equal("E" + k, e.AssetName);
            if (e.isFakeEpisode)
            {
                continue;
            }

            Assert.NotEmpty(e.levelDataList);
            // Level ids must differ within one episode: ids 1, 2, 2 give a count of 3 against 2
            // distinct. Two episodes may use the same id.
            Assert.Equal(e.levelDataList.Count, e.levelDataList.Select(l => l.id).Distinct().Count());
            foreach (var level in e.levelDataList)
            {
                // The folder comes from episodeResourceId, not from episodeId. Existence is enough
                // here, because the template theory loads each file under Levels.
                Assert.True(Resources.Exists("Levels/E" + e.episodeResourceId + "/" + level.templateName), $"episode {k} level {level.id}: no template {level.templateName}");
            }
        }
    }
}
