using System.Numerics;

namespace Gloamery.Engine;

/// <summary>
/// The finger as seen in one frame. Positions are in reference pixels (1080 × 1920 by default)
/// with the origin at the bottom left, y up, whatever the window size.
/// </summary>
/// <param name="Phase">What the finger did this frame.</param>
/// <param name="Position">Where the finger is (or was when it lifted).</param>
/// <param name="Delta">Movement since the previous frame; zero in the frame the touch began.</param>
/// <param name="StartPosition">Where the touch began.</param>
/// <param name="StartFrame">The frame count at which the touch began.</param>
public readonly record struct FingerTouch(FingerPhase Phase, Vector2 Position, Vector2 Delta, Vector2 StartPosition, long StartFrame)
{
    /// <summary>Began, moved or stationary: the finger is on the screen.</summary>
    public bool IsDown => Phase is FingerPhase.Began or FingerPhase.Moved or FingerPhase.Stationary;

    /// <summary>The finger lifted or the touch was cancelled this frame.</summary>
    public bool IsFinished => Phase is FingerPhase.Ended or FingerPhase.Cancelled;
}
