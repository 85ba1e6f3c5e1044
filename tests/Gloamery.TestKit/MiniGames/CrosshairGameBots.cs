using System.Numerics;
using Gloamery.Engine;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// Bots of the crosshair games: the finger goes down and drags the crosshair (which follows the
/// finger's movement) onto the ghosts as they are seen through the game's camera.
/// </summary>
internal static class CrosshairGameBots
{
    /// <summary>The middle of a ghost's body above its feet.</summary>
    public static readonly Vector3 GhostCentre = new(0f, 1.3f, 0f);

    public static readonly Vector2 Grip = new(540, 700);

    public static readonly IReadOnlyDictionary<string, MiniGameBot> All = new Dictionary<string, MiniGameBot>
    {
        ["FlameThrowerGame"] = new(Win: BurnThemAll, Lose: _ => { }),
        ["VacuumGame"] = new(Win: SuckThemAll, Lose: null),
    };

    /// <summary>The flying ghosts, in the order they are listed.</summary>
    public static List<SceneNode> FlyingGhosts(MiniGamePlayer p) =>
        Enumerable.Range(1, 3).Select(n => p.Node("Flying Ghost " + n)).ToList();

    /// <summary>A ghost that shows and is not yet in flames.</summary>
    public static bool Unburnt(SceneNode ghost) => ghost.ActiveInHierarchy && !ghost.FindChild("Burn")!.ActiveSelf;

    /// <summary>Holds the flames on the ghost closest to Bill until it catches, then on the next, until the game is over.</summary>
    public static void BurnThemAll(MiniGamePlayer p)
    {
        p.WaitUntil(() => FlyingGhosts(p).Any(g => g.ActiveInHierarchy), 3);
        var bill = p.Node("Uncle Bill").Transform.Position;
        Hold(p, () => FlyingGhosts(p).Where(g => Unburnt(g) && InView(p, g)).OrderBy(g => Vector3.Distance(g.Transform.Position, bill)).FirstOrDefault(), () => p.Shows("Flame Canvas"));
    }

    /// <summary>Drags the crosshair onto each ghost that is still its full size, until the room is clear.</summary>
    public static void SuckThemAll(MiniGamePlayer p) =>
        Hold(p, () => Enumerable.Range(1, 4).Select(n => p.Node("Ghost " + n)).FirstOrDefault(g => g.Transform.LocalScale.X > 0.999f && InView(p, g)), () => p.Shows("Vacuum Canvas"));

    /// <summary>The ghost's middle is on the screen, clear of its edges.</summary>
    public static bool InView(MiniGamePlayer p, SceneNode ghost)
    {
        var at = p.ScreenOf(ghost.Transform.Position + GhostCentre);
        return at.X is > 60 and < 1020 && at.Y is > 60 and < 1860;
    }

    /// <summary>
    /// Puts the finger down and, every frame while <paramref name="playing"/>, moves it so that the
    /// crosshair lies on the middle of the ghost <paramref name="pick"/> chooses (none: the finger rests).
    /// </summary>
    public static void Hold(MiniGamePlayer p, Func<SceneNode?> pick, Func<bool> playing, double limitSeconds = 25)
    {
        var start = p.ScreenOfUi("Crosshair");
        p.Press(Grip);
        p.Step();
        var limit = p.Now + limitSeconds;
        while (p.Now < limit && playing())
        {
            if (pick() is { } ghost)
            {
                p.AimFinger(Grip + (p.ScreenOf(ghost.Transform.Position + GhostCentre) - start));
            }

            p.Glance();
        }

        if (p.Host.Pointer.IsDown)
        {
            p.Release();
            p.Step();
        }
    }
}
