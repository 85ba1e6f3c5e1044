namespace Gloamery.Engine;

/// <summary>
/// Something a routine can yield to wait on. Subclass it for custom waits (a tween finishing, a
/// download). <see cref="Begin"/> runs when the routine yields it; <see cref="KeepWaiting"/> is asked
/// once a frame, from the next frame on.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>True to be resumed in the end-of-frame phase (runs even at time scale 0).</summary>
    public virtual bool ResumesAtEndOfFrame => false;

    protected internal virtual void Begin()
    {
    }

    protected internal abstract bool KeepWaiting();
}

/// <summary>Waits until <see cref="Seconds"/> of game time have passed (stands still at time scale 0).</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;

    // The start time lives in the routine, so one instance may be yielded by several routines.
    protected internal override bool KeepWaiting() => true;
}

/// <summary>
/// Waits until <see cref="Seconds"/> of real time have passed (ignores the time scale), as time limits
/// count it (<see cref="FrameClock.LimitTime"/>: a frame after a stall counts as a long frame, not the stall).
/// </summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;

    protected internal override bool KeepWaiting() => true;
}

/// <summary>Resumes at the end of the frame, after late updates; runs at time scale 0 too.</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    public static readonly WaitEndOfFrame Instance = new();

    public override bool ResumesAtEndOfFrame => true;

    protected internal override bool KeepWaiting() => false;
}

/// <summary>Waits until the condition is true (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    protected internal override bool KeepWaiting() => !condition();
}

/// <summary>Waits while the condition is true (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    protected internal override bool KeepWaiting() => condition();
}
