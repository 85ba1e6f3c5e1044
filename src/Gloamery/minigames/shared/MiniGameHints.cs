using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>
/// The family's hint hands. Positions are screen points (reference pixels): on a screen canvas a UI
/// node's world position is its screen position, so a hand moves by moving its transform. No hint
/// sets an easing (the tweens' default applies); all run on game time, endlessly, until killed.
/// </summary>
public static class MiniGameHints
{
    public const float PulseScale = 1.2f;
    public const float PulseSeconds = 1f;
    public const float PressScale = 0.9f;
    public const float PressSeconds = 0.5f;
    public const float TravelSeconds = 1f;

    /// <summary>Pulse hint: the image grows to 1.2 in 1 s and back, endlessly. Kill it through the returned tween or the transform.</summary>
    public static Tween Pulse(NodeTransform hint) =>
        hint.ScaleTo(PulseScale, PulseSeconds).WithLoops(-1, LoopStyle.Yoyo);

    /// <summary>
    /// Drag-demo hint: the hand is put on <paramref name="from"/> and, endlessly, presses (scale 0.9 in
    /// 0.5 s), travels to <paramref name="to"/> in 1 s, lets go (scale 1 in 0.5 s) and travels back in 1 s.
    /// Kill the previous demo before starting the next (<see cref="Stop"/>).
    /// </summary>
    public static TweenChain DragDemo(NodeTransform hand, Vector2 from, Vector2 to)
    {
        var start = new Vector3(from, hand.Position.Z);
        var end = new Vector3(to, hand.Position.Z);
        hand.Position = start;
        hand.LocalScale = Vector3.One;
        return Tweens.Chain()
            .Append(hand.ScaleTo(PressScale, PressSeconds))
            .Append(hand.MoveTo(end, TravelSeconds))
            .Append(hand.ScaleTo(1f, PressSeconds))
            .Append(hand.MoveTo(start, TravelSeconds))
            .WithLoops(-1);
    }

    /// <summary>
    /// The drag demo of what the player should drag next: the running demo is killed; with something
    /// to drag (<paramref name="from"/>, to <paramref name="to"/>) the hand shows the way between their
    /// screen points, and with nothing left (or no hand or camera) the hand hides. Returns the demo
    /// for the game's field (null when there is none).
    /// </summary>
    public static TweenChain? NextDragDemo(TweenChain? running, NodeTransform? hand, SceneCamera? camera, NodeTransform? from, NodeTransform? to)
    {
        Stop(running, null);
        if (from is null || to is null || hand is null || camera is null)
        {
            hand?.Node.SetActive(false);
            return null;
        }

        hand.Node.SetActive(true);
        return DragDemo(hand, MiniGameRay.ScreenPoint(camera, from.Position), MiniGameRay.ScreenPoint(camera, to.Position));
    }

    /// <summary>Hand-loop hint: the hand is put on <paramref name="from"/> and moves to <paramref name="to"/> in 1 s, endlessly, there and back or restarting.</summary>
    public static Tween HandLoop(NodeTransform hand, Vector2 from, Vector2 to, bool thereAndBack)
    {
        hand.Position = new Vector3(from, hand.Position.Z);
        return hand.MoveTo(new Vector3(to, hand.Position.Z), TravelSeconds).WithLoops(-1, thereAndBack ? LoopStyle.Yoyo : LoopStyle.Restart);
    }

    /// <summary>Kills a running hint (null is fine) and hides its hand; returns null to clear the game's field.</summary>
    public static TweenChain? Stop(TweenChain? running, NodeTransform? hand)
    {
        running?.Kill();
        hand?.Node.SetActive(false);
        return null;
    }
}
