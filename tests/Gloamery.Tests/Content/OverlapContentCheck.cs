using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.TestKit;
using Gloamery.Tests.Episodes;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>
/// Nothing of a level is drawn inside anything else at any shot: every level of the episodes, and
/// every game's level of the gallery, is played headless along each of its routes (both options of
/// every choice, a game's won and lost branches), step by step with the steps' own delays, and
/// every tenth of a second while a step holds (a walk in progress too) the characters' bodies are
/// measured against each other and against the solid things around them (<see cref="Bodies"/>).
/// The games themselves are not played: their stages lead up to them and their branches follow on,
/// so what is checked is what the story stages (in the gallery, a game's set-up and its won and
/// lost steps) the player sees; a game's own moves are the game's. Where a game leaves its people
/// after it has really been played is looked at by the bots that play it (the episode bot and the
/// gallery's player, with the same <see cref="Bodies"/>).
/// </summary>
public sealed class OverlapContentCheck : IDisposable
{
    /// <summary>Frames between two looks while a step holds.</summary>
    private const int LookEvery = 6;

    /// <summary>How long the last pose before a choice, a game or the end panel is held and looked at.</summary>
    private const double Settle = 1.0;

    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    /// <summary>Episode id, level id and template path of every level, in play order.</summary>
    public static TheoryData<int, int, string> EpisodeLevels()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var row in EpisodeContentCheck.EpisodeLevels())
        {
            data.Add((int)row[0], (int)row[1], (string)row[2]);
        }

        return data;
    }

    /// <summary>Every game of the gallery by name.</summary>
    public static TheoryData<string> GalleryGames()
    {
        using var world = new GameTestWorld(startServices: false, content: GameContent.Shipped);
        var gallery = Resources.Load<MiniGameGallery>(MiniGameGallery.RecordPath) ?? throw new InvalidOperationException("the gallery record does not load");
        return [.. gallery.GameNames];
    }

    [Theory]
    [MemberData(nameof(EpisodeLevels))]
    public void No_body_is_drawn_inside_another_or_inside_the_things_beside_it_at_any_shot(int episode, int level, string path) =>
        Check($"E{episode} L{level} ({path})", path);

    [Theory]
    [MemberData(nameof(GalleryGames))]
    public void No_body_of_a_gallery_game_is_drawn_inside_another_or_inside_the_things_beside_it_at_any_shot(string game) =>
        Check(game, MiniGameGallery.LevelFolder + game);

    private void Check(string name, string path)
    {
        _world.LoadGameScene();
        _world.Step();
        var template = Resources.Load<Template>(path) ?? throw new InvalidOperationException(path + " does not load");
        var seen = new Dictionary<(string, string), string>();
        var routes = new Queue<List<int>>([[]]);
        while (routes.TryDequeue(out var route))
        {
            Play(template, route, routes, seen);
        }

        Assert.True(seen.Count == 0, name + ":\n" + string.Join("\n", seen.Values));
    }

    /// <summary>Plays one route (the branch taken at each decision, in order; past its end the first), queueing the other branches of the decisions met past its end.</summary>
    private void Play(Template template, List<int> route, Queue<List<int>> routes, Dictionary<(string, string), string> seen)
    {
        var root = template.InstantiateRoot();
        _world.Step();
        var level = root.GetComponent<LevelControllerBase>()!;
        SequenceSystemBase? stage = level.SequenceSystemBases[0];
        var taken = new List<int>();

        // The pieces of a game that has begun are where the game would leave them, which is not known here.
        var moved = new HashSet<SceneNode>();

        // A route ends at the level's end; the count only stops a level whose stages lead round in a ring.
        for (var hops = 0; stage is not null && hops < 40; hops++)
        {
            SequenceSystemBase? next = null;
            SequenceSystemBase?[] branches = [];
            for (var i = 0; i < stage.EventDelayPairs.Count; i++)
            {
                var step = stage.EventDelayPairs[i];
                foreach (var call in step.engineEvent?.Calls ?? [])
                {
                    switch (call.MethodName, call.Target)
                    {
                        case ("Play", SequenceSystemBase s):
                            next = s;
                            break;
                        case ("BeginGame", MiniGameSequence game):
                            branches = [game.GameSuccessSequence, game.GameFailSequence];
                            if (game.MiniGameBase is { } played)
                            {
                                moved.UnionWith(PiecesOf(played));
                            }

                            break;
                        case ("BeginOption", OptionSequence choice):
                            branches = [choice.Option1Sequence, choice.Option2Sequence];
                            break;
                        case ("LevelComplete" or "LevelFail", LevelControllerBase):
                            break;
                        default:
                            call.Invoke();
                            break;
                    }
                }

                Hold(root, step.PostDelay, $"'{stage.Node.Name}' step {i} ({step.Description})", seen, moved);
            }

            if (branches.Length > 0)
            {
                Hold(root, Settle, $"'{stage.Node.Name}' as it hands over", seen, moved);
                var k = taken.Count;
                var pick = k < route.Count ? route[k] : 0;
                if (k >= route.Count)
                {
                    for (var other = 1; other < branches.Length; other++)
                    {
                        routes.Enqueue([.. taken, other]);
                    }
                }

                taken.Add(pick);
                next = branches[pick];
            }
            else if (next is null)
            {
                Hold(root, Settle, $"'{stage.Node.Name}' at the level's end", seen, moved);
            }

            stage = next;
        }

        SceneNode.Destroy(root);
        _world.Step();
    }

    /// <summary>The nodes a game's fields name (its coin, ball, bottle, shelves...): what it may move.</summary>
    private static IEnumerable<SceneNode> PiecesOf(MiniGameBase game)
    {
        static IEnumerable<object?> Values(object o) =>
            o.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => f.GetValue(o));
        foreach (var value in Values(game))
        {
            foreach (var item in value is System.Collections.IEnumerable list and not string ? list.Cast<object?>() : [value])
            {
                var node = item switch
                {
                    SceneNode n => n,
                    Component c => c.Node,
                    NodeTransform t => t.Node,
                    _ => null,
                };
                if (node is not null && node.GetComponent<Character>() is null)
                {
                    yield return node;
                }
            }
        }
    }

    /// <summary>Where the level's characters stand and which way they face, for the one who mends it.</summary>
    private static string Standing(SceneNode root) =>
        " (standing: " + string.Join(", ", root.GetComponentsInChildren<Character>().Select(c =>
            $"{c.characterName} at {c.Node.Transform.Position.X:0.00} {c.Node.Transform.Position.Y:0.00} {c.Node.Transform.Position.Z:0.00} turned {c.Node.Transform.EulerAngles.Y:0}")) + ")";

    /// <summary>Steps <paramref name="seconds"/> of game time, looking every few frames and at the end.</summary>
    private void Hold(SceneNode root, double seconds, string where, Dictionary<(string, string), string> seen, HashSet<SceneNode> moved)
    {
        var frames = (int)Math.Round(seconds * 60);
        if (frames == 0)
        {
            // The next step runs in the same frame: this pose is never drawn.
            return;
        }

        for (var f = 1; f <= frames; f++)
        {
            _world.Step();
            if (f % LookEvery == 0 || f == frames)
            {
                foreach (var o in Bodies.Find(root, moved))
                {
                    seen.TryAdd((o.First, o.Second), $"{where}, {f / 60.0:0.0} s in: {o}" + Standing(root));
                }
            }
        }
    }
}
