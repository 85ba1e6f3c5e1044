/*
 * Checks mini-game content in three ways: the gallery record against the level files and the
 * episode list, the rules against spoiled levels, and the rules against the levels as shipped.
 * MiniGameContentRules holds the rules and picks them by component type; this class builds the
 * levels, runs the rules and turns their answers into assertions. In the spoiling theory the
 * expected message also selects what Spoil does, so the row, the case in Spoil and the rule's
 * wording must change together.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>
/// What the mini-games rely on in content but do not check while they play: the gallery lists one
/// level per game, apart from the episodes; and every level holding a mini-game keeps that game's
/// rules (<see cref="MiniGameContentRules"/>), in the gallery and in the episodes alike.
/// </summary>
public sealed class MiniGameContentCheck : IDisposable
{
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> LevelsWithMiniGames() => LevelContentCheck.LevelTemplates();

    [Fact]
    public void The_gallery_lists_one_level_per_game_each_named_after_its_class_and_is_no_episode()
    {
        var gallery = Resources.Load<MiniGameGallery>(MiniGameGallery.RecordPath);
        Assert.NotNull(gallery);
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Levels", "MiniGames");
        var files = Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        // Compares both ways: a level file missing from the gallery fails, and so does a gallery
        // name without a file or listed twice. Both sides are sorted, so the gallery's own order
        // is free. Only files directly in the folder count.
        Assert.Equal(files, gallery!.GameNames.Order(StringComparer.Ordinal).ToList());
        Assert.Equal(gallery.levelDataList.Count, gallery.levelDataList.Select(l => l.id).Distinct().Count());

        var problems = new List<string>();
        foreach (var entry in gallery.levelDataList)
        {
            var template = Resources.Load<Template>(MiniGameGallery.LevelFolder + entry.templateName);
            if (template is null)
            {
                problems.Add($"{entry.templateName}: no level {MiniGameGallery.LevelFolder}{entry.templateName} (or it does not load)");
                continue;
            }

            var root = template.InstantiateRoot();
            // Other games may sit in the level as helpers of the one it plays (the flame thrower's music comes from a photo game).
            var games = root.GetComponentsInChildren<MiniGameBase>(includeInactive: true);
            // Several stages may play the same game, which Distinct reduces to one entry. A stage
            // with no game adds a null, so a level that plays its game in one stage and nothing in
            // another has two entries and is refused.
            var played = root.GetComponentsInChildren<MiniGameSequence>(includeInactive: true).Select(s => s.MiniGameBase).Distinct().ToList();
            if (games.Count(g => g.GetType().Name == entry.templateName) != 1 || played.Count != 1 || played[0]?.GetType().Name != entry.templateName)
            {
                problems.Add($"{entry.templateName}: the level must hold and play exactly one {entry.templateName}; it holds {string.Join(", ", games.Select(g => g.GetType().Name))} and plays {string.Join(", ", played.Select(g => g?.GetType().Name ?? "nothing"))}");
            }

            // A level whose root has no controller is passed over here; LevelContentCheck reports
            // that for the same file.
            if (root.GetComponent<LevelControllerBase>() is { } level && level.levelId != entry.id)
            {
                problems.Add($"{entry.templateName}: the level's id {level.levelId} is not its gallery id {entry.id}");
            }

            if (!entry.isMarketDisabled)
            {
                problems.Add($"{entry.templateName}: gallery levels offer no skin market");
            }

            // The level is destroyed and the world stepped before the next entry is built, so the
            // loop deals with one level at a time.
            SceneNode.Destroy(root);
            _world.Step();
        }

        // The carousel shows the episode list page by page, page index = episode id: the gallery is not on it.
        var store = Resources.Load<EpisodeDataStore>("Data/EpisodeDataStore")!;
        // Tested by type and by id, because an ordinary episode that took the gallery's id would
        // clash with it just as well.
        Assert.DoesNotContain(store.EpisodeDataList, e => e is MiniGameGallery || e.episodeId == gallery.episodeId);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The rules find what they are for: each row spoils one shipped level and names the problem expected.</summary>
    [Theory]
    [InlineData("FightGame", "Amber's health 120")]
    [InlineData("FightGame", "successTexts is empty")]
    [InlineData("MakePotionGame", "a pick target needs a solid")]
    [InlineData("MakePotionGame", "fillPosition needs a collider")]
    [InlineData("TorchMiniGame", "gravity 0 must be below 0")]
    [InlineData("Basketball", "the apex height h 0.3 must be above")]
    [InlineData("TorchMiniGame", "no ground under the aim")]
    [InlineData("Basketball", "nothing is tagged \"SuccessArea\"")]
    [InlineData("LibraryGame", "'Banner' tells the player what to do but is not marked")]
    public void The_rules_refuse_what_a_game_cannot_play(string game, string expected)
    {
        var root = Resources.Load<Template>(MiniGameGallery.LevelFolder + game)!.InstantiateRoot();
        // The spoiling must come before the rules run, since they read the components' current
        // values.
        Spoil(root, expected);
        var problems = MiniGameContentRules.ProblemsBelow(root);

        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Breaks one thing in a level built from shipped content; the file itself is untouched. A text
    /// without a case changes nothing, and the row then fails because the expected problem is not
    /// found.
    /// </summary>
    private static void Spoil(SceneNode root, string problem)
    {
        switch (problem)
        {
            case "Amber's health 120":
                // 120 is above the fighter's full health, the upper limit of the Fight rule, and
                // the value appears in the message the row expects.
                root.GetComponentInChildren<FightGame>()!.Amber.currentHealth = 120;
                break;
            case "successTexts is empty":
                root.GetComponentInChildren<FightGame>()!.successTexts.Clear();
                break;
            case "a pick target needs a solid":
                // The collider stays on the node but no longer stops the picking ray. The rule
                // accepts any enabled solid collider there, so this works only while the item has
                // no second one.
                root.GetComponentInChildren<PotionItem>()!.Collider!.IsTrigger = true;
                break;
            case "gravity 0 must be below 0":
                // Zero is the boundary: the rule wants gravity strictly below 0.
                root.GetComponentInChildren<TrajectoryCalculator>()!.gravity = 0f;
                break;
            case "the apex height h 0.3 must be above":
                // The rule compares h with the target's height over the throw point, so 0.3 is
                // refused only while the shipped target sits at least 0.3 above that point.
                root.GetComponentInChildren<TrajectoryCalculator>()!.h = 0.3f;
                break;
            case "no ground under the aim":
                // The rule casts rays down from a grid of 5 by 5 points over the drag's bounds and
                // stops at the first miss. Nothing else solid may lie under all 25 points, or this
                // would go unnoticed.
                root.FindChild("Ground")!.GetComponent<CollisionVolume>()!.Enabled = false;
                break;
            case "nothing is tagged \"SuccessArea\"":
                // Only the first node with the tag loses it. The rule is content with one tagged
                // collider, so a second one in the level would hide the change.
                root.SelfAndDescendants().First(n => n.Tag == "SuccessArea").Tag = "Untagged";
                break;
            case "'Banner' tells the player what to do but is not marked":
                // Adds a second Banner beside the shipped one. The new node has no
                // MiniGameInstruction component, which is what the rule looks for on each node
                // that instructs the player.
                _ = new SceneNode("Banner", root.SelfAndDescendants().First(n => n.Name == "Banner").Parent);
                break;
            case "fillPosition needs a collider":
                // Disabling is enough: the rule wants an enabled collider on the fill point's
                // node, not merely one that exists.
                root.GetComponentInChildren<MakePotionGame>()!.fillPosition!.Node.GetComponent<CollisionVolume>()!.Enabled = false;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(LevelsWithMiniGames))]
    public void Every_mini_game_keeps_its_content_rules(string path)
    {
        var template = Resources.Load<Template>(path);
        Assert.True(template is not null, path + " does not load");
        var root = template!.InstantiateRoot();
        // The rules run after one step of the world, and some of them query it: the aim rule casts
        // rays through PhysicsWorld.Current.
        _world.Step();
        var problems = new List<string>();
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            // For answers null for a component without rules, so a level without mini-games passes
            // with an empty list. Its Rules table matches the exact type, while the instruction
            // and pick target rules also reach derived types.
            if (MiniGameContentRules.For(component.GetType()) is { } rule)
            {
                problems.AddRange(rule(component).Select(p => $"{component.GetType().Name} on '{component.Node.Name}': {p}"));
            }
        }

        Assert.True(problems.Count == 0, path + ":\n" + string.Join("\n", problems));
    }
}
