using System.Numerics;

namespace BraskTools;

/// <summary>The one finger as the game reads it: where it began and is now, on screen and in the world, and how it moved since the previous polled frame.</summary>
public struct TouchInput
{
    public Vector2 FirstWorldPosition;
    public Vector2 WorldPosition;
    public Vector2 FirstScreenPosition;
    public Vector2 ScreenPosition;
    public Vector2 DeltaScreenPosition;
    public Vector2 DeltaWorldPosition;
    public TouchPhase Phase;

    /// <summary>What the record's touch did in the polled frame.</summary>
    public enum TouchPhase
    {
        Started = 0,
        Moved = 1,
        Ended = 2,
        NotActive = 3,
    }
}
