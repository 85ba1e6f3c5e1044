using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// Aims a throw as a player does: with the finger down, it keeps moving the finger the way the aim
/// marker has to go on the screen, until the marker sits on the spot (and, for a target, has turned
/// the "on target" colour), then lets go.
/// </summary>
internal static class ThrowReader
{
    private static readonly Vector2 Start = new(540, 520);

    public static Vector2 Marker(MiniGamePlayer p) => p.ScreenOf(p.Node("Aim Marker").Transform.Position);

    /// <summary>The marker shows the colour of an aim on target.</summary>
    public static bool OnTarget(MiniGamePlayer p)
    {
        var colour = p.Node("Aim Marker").GetComponentInChildren<MeshVisual>(includeInactive: true)!.Material.Color;
        return colour.G > 0.8f && colour.R < 0.5f;
    }

    /// <summary>
    /// Steers the marker onto the screen point of <paramref name="spot"/> (world), waiting for the "on
    /// target" colour when asked; then holds the finger still while the aim point catches up, and lets
    /// go only when the marker has stayed there, else steers on.
    /// </summary>
    /// <returns>Whether the marker showed the "on target" colour as the finger let go.</returns>
    public static bool AimAndThrow(MiniGamePlayer p, Func<Vector3> spot, bool waitForOnTarget, float within = 12f)
    {
        p.WaitUntil(() => p.Shows("Aim Marker"), 3);
        p.Wait(0.2);
        p.Press(Start);
        var finger = p.Finger;
        bool There() => (p.ScreenOf(spot()) - Marker(p)).Length() <= within && (!waitForOnTarget || OnTarget(p));

        // An exact bot nudges a quarter of the miss each frame; a person, who looks less often, more of it per look.
        var share = p.IsHuman ? 0.4f : 0.25f;
        var reach = p.IsHuman ? 200f : 24f;
        var settle = p.IsHuman ? 3 : 20;
        for (var attempt = 0; attempt < 40; attempt++)
        {
            for (var look = 0; look < 120 && !There(); look++)
            {
                var miss = p.ScreenOf(spot()) - Marker(p);
                finger = Vector2.Clamp(finger + Vector2.Clamp(miss * share, new Vector2(-reach), new Vector2(reach)), Vector2.Zero, new Vector2(1079f, 1919f));
                p.AimFinger(finger);

                // A person sees where the marker went before the next correction.
                p.Settle();
                p.Glance();
            }

            var held = 0;
            while (held < settle && There())
            {
                p.Glance();
                held++;
            }

            if (held == settle)
            {
                break;
            }
        }

        var green = OnTarget(p);
        p.Release();
        return green;
    }

    public static Vector3 Feet(MiniGamePlayer p, string who) => p.Node(who).Transform.Position;

    /// <summary>
    /// Over the middle of the basket's ring (its drawn segments), at the marker's own height: the
    /// marker floats at the arc's height, so only a spot at that height lines up on screen and in depth.
    /// </summary>
    public static Vector3 Ring(MiniGamePlayer p)
    {
        var segments = p.Node("Hoop").Transform.Children.Where(c => c.Node.Name.StartsWith("Ring ", StringComparison.Ordinal)).ToList();
        var middle = segments.Aggregate(Vector3.Zero, (sum, s) => sum + s.Position) / segments.Count;
        return middle with { Y = p.Node("Aim Marker").Transform.Position.Y };
    }
}
