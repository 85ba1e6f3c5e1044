using System.Numerics;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// Follows a drag-demo hand as a player does: where the hand presses is what to pick up, where it
/// travels to is where to drop it. One pass of the demo shows both (it presses at the start for half
/// a second, then travels for a second).
/// </summary>
internal static class DragDemoReader
{
    public const string Hand = "Hint Hand";

    /// <summary>
    /// Waits for the hand to show and watches it for up to one pass: the point where it presses down
    /// (it rests there while it shrinks) and the point where it lets go (it rests there while it grows back).
    /// </summary>
    public static (Vector2 From, Vector2 To) Watch(MiniGamePlayer p, double limitSeconds = 5)
    {
        p.WaitUntil(() => p.Shows(Hand), limitSeconds);
        Vector2? from = null, to = null;
        var position = p.ScreenOfUi(Hand);
        var scale = HandScale(p);
        if (p.IsHuman)
        {
            return WatchAtLooks(p);
        }

        for (var frame = 0; frame < 240 && (from is null || to is null); frame++)
        {
            p.Wait(1.0 / 60.0);
            var nowPosition = p.ScreenOfUi(Hand);
            var nowScale = HandScale(p);
            if (Vector2.Distance(nowPosition, position) < 0.01f && MathF.Abs(nowScale - scale) > 1e-5f)
            {
                if (nowScale < scale)
                {
                    from = nowPosition;
                }
                else
                {
                    to = nowPosition;
                }
            }

            position = nowPosition;
            scale = nowScale;
        }

        return (from ?? throw new InvalidOperationException("the hand never pressed down"), to ?? throw new InvalidOperationException("the hand never let go"));
    }

    /// <summary>
    /// The same pass seen a few times a second: the hand is smaller from the moment it presses until it
    /// has let go, so the first look of a run of small hands is where it pressed, and the last, where it let go.
    /// </summary>
    private static (Vector2 From, Vector2 To) WatchAtLooks(MiniGamePlayer p)
    {
        var run = new List<Vector2>();
        var sawItLifted = false;
        var limit = p.Now + 8;
        while (p.Now < limit)
        {
            var pressed = HandScale(p) < 0.999f;
            if (pressed && sawItLifted)
            {
                run.Add(p.ScreenOfUi(Hand));
            }
            else if (!pressed && run.Count >= 2)
            {
                p.Wait(p.Hand!.ReactionSeconds);
                return (run[0], run[^1]);
            }
            else
            {
                sawItLifted |= !pressed;
                run.Clear();
            }

            p.Glance();
        }

        throw new InvalidOperationException("the hand was never seen to press and let go");
    }

    private static float HandScale(MiniGamePlayer p) => p.Node(Hand).Transform.LocalScale.X;

    /// <summary>Presses on a point, drags to another in <paramref name="frames"/> frames and lets go.</summary>
    public static void Drag(MiniGamePlayer p, Vector2 from, Vector2 to, int frames = 20)
    {
        p.Press(from);
        p.DragTo(to, frames);
        p.Release();
    }

    /// <summary>Does what the hand shows, again and again, until the game's canvas goes away.</summary>
    public static void FollowUntilGone(MiniGamePlayer p, string canvas, double settleSeconds)
    {
        for (var i = 0; i < 20 && p.Shows(canvas); i++)
        {
            var (from, to) = Watch(p);
            Drag(p, from, to);
            p.WaitUntil(() => !p.Shows(canvas) || p.Shows(Hand), settleSeconds);
            p.Wait(settleSeconds);
        }
    }
}
