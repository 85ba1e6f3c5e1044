namespace Gloamery.Engine;

/// <summary>
/// The current runtime's finger (see <see cref="TouchTracker"/>). Values change once a frame, in
/// the input phase; everything after it in the frame sees the same touch.
/// </summary>
public static class Touches
{
    /// <summary>1 while a touch is on the screen or finished this frame, else 0.</summary>
    public static int Count => Tracker.Count;

    /// <summary>The finger this frame (phase <see cref="FingerPhase.None"/> when there is none).</summary>
    public static FingerTouch Primary => Tracker.Current;

    /// <summary>Whether the finger is on the screen this frame.</summary>
    public static bool IsDown => Tracker.Current.IsDown;

    private static TouchTracker Tracker => EngineRuntime.Current.GetModule<TouchTracker>();
}
