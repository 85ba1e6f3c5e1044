using Gloamery.Engine;
using Gloamery.Engine.Documents;

namespace Gloamery.Tests.Content;

/// <summary>
/// A level's stages and where each can lead, read from its steps as the runtime would follow them:
/// a step's <c>Play</c> on a stage, a mini-game stage's two continuations, a choice stage's two
/// branches, and the level's end (<c>LevelComplete</c>, <c>LevelFail</c>, or a game that completes the
/// level itself). Built on an instantiated (not woken) level root.
/// </summary>
internal sealed class StageGraph
{
    private readonly Dictionary<SequenceSystemBase, List<SequenceSystemBase>> _next = [];
    private readonly HashSet<SequenceSystemBase> _completes = [];
    private readonly HashSet<SequenceSystemBase> _fails = [];

    public StageGraph(SceneNode root)
    {
        Root = root;
        Level = root.GetComponent<LevelControllerBase>();
        Stages = root.GetComponentsInChildren<SequenceSystemBase>(includeInactive: true).ToList();
        foreach (var stage in Stages)
        {
            var next = _next[stage] = [];
            foreach (var call in Calls(stage))
            {
                switch (call.MethodName, call.Target)
                {
                    case ("Play", SequenceSystemBase target):
                        next.Add(target);
                        break;
                    case ("BeginGame", MiniGameSequence game):
                        AddIf(next, game.GameSuccessSequence);
                        AddIf(next, game.GameFailSequence);

                        // The EMF readings complete the level a second after the game's success, while its success stage plays.
                        if (game.MiniGameBase is EMFMeasurementGame && game.GameSuccessSequence is { } won)
                        {
                            _completes.Add(won);
                        }

                        break;
                    case ("BeginOption", OptionSequence choice):
                        AddIf(next, choice.Option1Sequence);
                        AddIf(next, choice.Option2Sequence);
                        break;
                    case ("LevelComplete", LevelControllerBase):
                        _completes.Add(stage);
                        break;
                    case ("LevelFail", LevelControllerBase):
                        _fails.Add(stage);
                        break;
                }
            }
        }
    }

    public SceneNode Root { get; }

    public LevelControllerBase? Level { get; }

    public List<SequenceSystemBase> Stages { get; }

    /// <summary>Where a fresh start begins.</summary>
    public SequenceSystemBase? Start => Level?.SequenceSystemBases.FirstOrDefault();

    public IReadOnlyList<SequenceSystemBase> Next(SequenceSystemBase stage) => _next.TryGetValue(stage, out var n) ? n : [];

    public bool Completes(SequenceSystemBase stage) => _completes.Contains(stage);

    public bool Fails(SequenceSystemBase stage) => _fails.Contains(stage);

    /// <summary>Whether a call hands the stage over: to a stage, a mini-game, a choice or the level's end.</summary>
    public static bool IsHandOver(EventCall call) => (call.MethodName, call.Target) switch
    {
        ("Play", SequenceSystemBase) => true,
        ("BeginGame", MiniGameSequence) or ("BeginOption", OptionSequence) => true,
        ("LevelComplete" or "LevelFail", LevelControllerBase) => true,
        _ => false,
    };

    /// <summary>Every call of every step of a stage, in order.</summary>
    public static IEnumerable<EventCall> Calls(SequenceSystemBase stage) =>
        stage.EventDelayPairs.Where(p => p.engineEvent is not null).SelectMany(p => p.engineEvent!.Calls);

    /// <summary>The stages reachable from <paramref name="from"/>, itself first.</summary>
    public HashSet<SequenceSystemBase> Reachable(SequenceSystemBase from)
    {
        var seen = new HashSet<SequenceSystemBase>();
        var open = new Stack<SequenceSystemBase>([from]);
        while (open.TryPop(out var s))
        {
            if (seen.Add(s))
            {
                foreach (var n in Next(s))
                {
                    open.Push(n);
                }
            }
        }

        return seen;
    }

    /// <summary>Whether a path from <paramref name="from"/> wins the level.</summary>
    public bool CanComplete(SequenceSystemBase from) => Reachable(from).Any(Completes);

    /// <summary>Whether a path from <paramref name="from"/> ends the level, won or lost.</summary>
    public bool CanEnd(SequenceSystemBase from) => Reachable(from).Any(s => Completes(s) || Fails(s));

    private static void AddIf(List<SequenceSystemBase> list, SequenceSystemBase? stage)
    {
        if (stage is not null)
        {
            list.Add(stage);
        }
    }
}
