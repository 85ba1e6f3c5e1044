namespace Gloamery.Engine;

/// <summary>What the one finger did in the current frame.</summary>
public enum FingerPhase
{
    /// <summary>No finger on the screen this frame.</summary>
    None = 0,

    /// <summary>The finger touched down this frame.</summary>
    Began = 1,

    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved = 2,

    /// <summary>The finger is down and rests where it was in the last frame.</summary>
    Stationary = 3,

    /// <summary>The finger lifted this frame.</summary>
    Ended = 4,

    /// <summary>The touch ended without a lift (focus lost, released outside the window).</summary>
    Cancelled = 5,
}
