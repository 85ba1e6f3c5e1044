using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// Reads a timing dial as a player does: the needle's angle, and the green window drawn on the face
/// (its start angle and its sweep). Angles are degrees from straight up, counter-clockwise positive.
/// </summary>
internal static class NeedleReader
{
    public static float Angle(MiniGamePlayer p) => Signed(p.Node("Needle").Transform.LocalEulerAngles.Z);

    /// <summary>The middle of the green window.</summary>
    public static float WindowMiddle(MiniGamePlayer p)
    {
        var zone = p.Node("Good Zone");
        var sweep = zone.GetComponent<UiImage>()!.FillAmount * 360f;
        return Signed(zone.Transform.LocalEulerAngles.Z) - (sweep / 2f);
    }

    /// <summary>Half the green window's sweep.</summary>
    public static float WindowHalfWidth(MiniGamePlayer p) => p.Node("Good Zone").GetComponent<UiImage>()!.FillAmount * 180f;

    /// <summary>Waits for the dial to show with the needle near <paramref name="angle"/>, then taps the middle of the screen.</summary>
    public static void TapAt(MiniGamePlayer p, float angle, float within = 2f, double limitSeconds = 10)
    {
        if (p.Hand is { } hand)
        {
            TimeTheTap(p, hand, angle, limitSeconds);
            return;
        }

        p.WaitUntil(() => p.Shows("Needle") && MathF.Abs(Angle(p) - angle) <= within, limitSeconds);
        p.Tap(new Vector2(540, 960));
    }

    /// <summary>A good tap: in the middle of the window.</summary>
    public static void TapGood(MiniGamePlayer p, double limitSeconds = 10) => TapAt(p, WindowMiddle(p), 2f, limitSeconds);

    /// <summary>A bad tap: well outside the window, near the start of the swing.</summary>
    public static void TapBad(MiniGamePlayer p, double limitSeconds = 10) =>
        TapAt(p, WindowMiddle(p) + WindowHalfWidth(p) + 30f, 3f, limitSeconds);

    /// <summary>
    /// As a person times it: a look takes in where the needle is and which way and how fast it swings;
    /// when it is heading for the angle and far enough off to answer, the tap is set for the moment it
    /// should get there (a little early or late).
    /// </summary>
    private static void TimeTheTap(MiniGamePlayer p, HumanHand hand, float angle, double limitSeconds)
    {
        var limit = p.Now + limitSeconds;
        var middle = new Vector2(540, 960);
        if (!p.Host.Pointer.IsDown)
        {
            // The finger waits over the dial, ready to come down.
            p.Host.Pointer.MoveTo(middle);
        }

        while (p.Now < limit)
        {
            if (p.Shows("Needle"))
            {
                var from = Angle(p);
                p.Step();
                var speed = (Angle(p) - from) / HeadlessHost.FrameSeconds;
                var eta = speed == 0 ? -1 : (angle - Angle(p)) / speed;
                if (eta >= hand.ReactionSeconds)
                {
                    p.Wait(Math.Max(0, eta + hand.Lateness()));
                    p.Tap(middle);
                    return;
                }
            }

            p.Glance();
        }

        throw new TimeoutException("the needle never came round to the angle");
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
