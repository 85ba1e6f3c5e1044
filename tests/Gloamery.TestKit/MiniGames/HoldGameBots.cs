using System.Numerics;
using Gloamery.Engine.Rendering;

namespace Gloamery.Tests.MiniGames;

/// <summary>Bots of the hold-to-progress games: keep the finger down (and, for the rune, steer the pen from red point to red point).</summary>
internal static class HoldGameBots
{
    public static readonly IReadOnlyDictionary<string, MiniGameBot> All = new Dictionary<string, MiniGameBot>
    {
        ["DrawGame"] = new(Win: TraceTheRune, Lose: null),
        ["BodyCreamGame"] = new(Win: p => Hold(p, 5.2), Lose: null),
        ["GhostThrowGame"] = new(Win: p => Hold(p, 3.4), Lose: null),
    };

    public static void Hold(MiniGamePlayer p, double seconds)
    {
        p.Press(new Vector2(540, 800));
        p.Wait(seconds);
        p.Release();
    }

    /// <summary>A rune point still to pass shows red.</summary>
    public static bool IsRed(MiniGamePlayer p, string point) => p.Find<MeshVisual>(point).Material.Color.G < 0.5f;

    public static Vector2 PenOnScreen(MiniGamePlayer p) => p.ScreenOf(p.Node("Pen").Transform.Position);

    /// <summary>With the finger down, steers the pen a few pixels a frame onto <paramref name="point"/> until it turns green (at most 4 s).</summary>
    public static void SteerOnto(MiniGamePlayer p, string point)
    {
        var limit = p.Now + 4;
        while (p.Now < limit && IsRed(p, point))
        {
            var to = p.ScreenOf(p.Node(point).Transform.Position) - PenOnScreen(p);
            if (p.IsHuman)
            {
                // A person puts the finger where the pen should go, and looks again.
                p.AimFinger(p.Finger + to);
            }
            else
            {
                p.AimFinger(p.Finger + (to.Length() > 6f ? Vector2.Normalize(to) * 6f : to));
            }

            p.Glance();
        }
    }

    public static IEnumerable<string> RunePoints(MiniGamePlayer p) =>
        p.Node("Draw Area").Transform.Children.Select(c => c.Node.Name).Where(n => n.StartsWith("Rune Point", StringComparison.Ordinal)).ToList();

    private static void TraceTheRune(MiniGamePlayer p)
    {
        p.Press(new Vector2(540, 600));
        foreach (var point in RunePoints(p))
        {
            SteerOnto(p, point);
        }

        p.Release();
    }
}
