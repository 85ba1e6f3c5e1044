using Gloamery.Engine;

namespace Gloamery.Tests.Episodes;

/// <summary>
/// What is drawn inside what while a level really plays (<see cref="Bodies"/>), looked at now and
/// then outside a mini-game's own play (its moves are the game's): each pair once per level, with
/// the level and the stage it was first seen in. The episode bot looks with one as the story plays;
/// the gallery's bot tests keep one looking while they play (<see cref="LookWhilePlaying"/>):
/// the set-up as the game opens, and what its stages show after it reports.
/// </summary>
internal sealed class OverlapWatch
{
    /// <summary>Frames between two looks (four a second).</summary>
    public const int LookEvery = 15;

    private readonly HashSet<string> _seen = [];

    /// <summary>As "E1 L4 (stage) Alice's torso inside Dave's torso by 16 cm", in the order first seen.</summary>
    public List<string> Found { get; } = [];

    /// <summary>A mini-game is being played: its stage is the one playing and has begun it.</summary>
    public static bool GameInPlay => GameStateController.Instance?.currentSequence is MiniGameSequence { MiniGameBase.OnSuccess: not null };

    /// <summary>
    /// Looks every <see cref="LookEvery"/> frames <paramref name="runtime"/> draws, at the level that
    /// runs then, until disposed. (Kept out of the players themselves: the benchmarks play with them.)
    /// </summary>
    public IDisposable LookWhilePlaying(EngineRuntime runtime, string levelName)
    {
        var frames = 0;
        return runtime.AddPhaseHandler(FramePhase.Draw, () =>
        {
            if (++frames % LookEvery == 0 && LevelControllerBase.Instance is { IsDestroyed: false } level)
            {
                Look(level.Node, levelName);
            }
        });
    }

    /// <summary>Notes what of <paramref name="level"/> is drawn inside what now, unless a game is in play.</summary>
    public void Look(SceneNode level, string levelName)
    {
        if (GameInPlay)
        {
            return;
        }

        foreach (var overlap in Bodies.Find(level))
        {
            if (_seen.Add($"{levelName} {overlap.First} / {overlap.Second}"))
            {
                Found.Add($"{levelName} ({GameStateController.Instance?.currentSequence?.Node.Name ?? "no stage"}) {overlap}");
            }
        }
    }
}
