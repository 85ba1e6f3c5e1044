using System.Numerics;
using Gloamery.Engine;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// Aims a look-around view as a player does: the finger drags the view toward where the target is
/// seen (through the camera on top), a little every frame, and takes a new grip near the middle
/// when it reaches the edge of the screen, until the game answers.
/// </summary>
internal static class LookAroundAim
{
    private static readonly Vector2 Grip = new(540, 820);

    /// <summary>
    /// Drags until <paramref name="done"/>, bringing the target's screen point to <paramref name="aimAt"/>
    /// (screen points); <paramref name="gain"/> is finger pixels per pixel of the target's offset.
    /// </summary>
    public static void Aim(MiniGamePlayer p, Func<Vector3> target, Vector2 aimAt, float gain, Func<bool> done, double limitSeconds = 20) =>
        Follow(p, Grip, () =>
        {
            var seen = p.Camera.WorldToScreenPoint(target());

            // Behind the view: keep turning one way until it comes round.
            return (seen.Z > 0 ? new Vector2(seen.X, seen.Y) - aimAt : new Vector2(400, 0)) * gain;
        }, done, 30f, limitSeconds);

    /// <summary>
    /// Puts the finger down at <paramref name="grip"/> and moves it each frame by what
    /// <paramref name="step"/> asks (at most <paramref name="most"/> pixels), taking a new grip when it
    /// nears the screen's edge, until <paramref name="done"/>; then lifts it.
    /// </summary>
    public static void Follow(MiniGamePlayer p, Vector2 grip, Func<Vector2> step, Func<bool> done, float most, double limitSeconds = 20)
    {
        var finger = grip;
        p.Press(finger);
        p.Step();

        // A person looks less often than every frame, so each look moves the finger further (half what
        // the frames between would have, as the view is still catching up with the last move).
        var scale = p.Hand is { } hand ? (float)(hand.LookSeconds / HeadlessHost.FrameSeconds) / 2f : 1f;
        var limit = p.Now + limitSeconds;
        while (p.Now < limit && !done())
        {
            var move = step() * scale;
            if (move.Length() > most * scale)
            {
                move = Vector2.Normalize(move) * most * scale;
            }

            finger += move;
            if (finger.X is < 100 or > 980 || finger.Y is < 300 or > 1620)
            {
                p.Release();
                p.Step();
                finger = grip;
                p.Press(finger);
            }
            else
            {
                p.AimFinger(finger);
            }

            p.Glance();
        }

        if (p.Host.Pointer.IsDown)
        {
            p.Release();
            p.Step();
        }
    }

    /// <summary>Drags the finger from <paramref name="from"/> by <paramref name="by"/> over <paramref name="frames"/> frames, then lifts it.</summary>
    public static void Swipe(MiniGamePlayer p, Vector2 from, Vector2 by, int frames = 20)
    {
        p.Press(from);
        p.Step();
        p.DragTo(from + by, frames);
        p.Release();
        p.Step();
    }
}
