namespace Gloamery.Engine;

/// <summary>
/// The phases of one frame, in the order they run:
/// input, UI pointer events, fixed physics steps, per-frame callbacks, routines, tweens,
/// late per-frame callbacks, end-of-frame routines, deferred destroys and scene swap,
/// the main-thread queue, then drawing.
/// </summary>
public enum FramePhase
{
    Input = 0,
    PointerEvents = 1,

    /// <summary>Runs once per fixed step (zero or more times a frame, in game time).</summary>
    FixedStep = 2,
    Update = 3,
    Routines = 4,
    Tweens = 5,
    LateUpdate = 6,
    EndOfFrame = 7,
    Cleanup = 8,
    MainThreadQueue = 9,
    Draw = 10,
}
