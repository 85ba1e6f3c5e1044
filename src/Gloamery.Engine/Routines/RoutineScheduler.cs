/*
 * Drives iterator routines from two calls per frame: one Step for the ordinary phase and one with
 * endOfFrame set. Start runs a routine's first part at once through Advance, which keeps moving
 * the top enumerator of the routine's frame stack until something must be waited on. BeginWait
 * then stamps the wait with time, frame and phase, and a later Step reads those stamps in Ready to
 * decide whether to advance again. Stopped routines stay listed until the end of a Step.
 */
using System.Collections;

namespace Gloamery.Engine;

/// <summary>Runs iterator routines: the first part at start, then once a frame as their waits allow.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Slack in seconds for rounding in summed frame times: ten steps of 0.1 add up to just under
    /// 1.0, yet must satisfy a one-second wait in that frame.
    /// </summary>
    private const double Epsilon = 1e-7;
    private readonly List<Routine> _routines = new();
    private readonly EngineRuntime _runtime;
    private bool _inEndOfFrame;

    internal RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner is not null && (owner.IsDestroyed || !owner.Node.ActiveInHierarchy))
        {
            EngineLog.Error($"A routine of {owner.GetType().Name} was not started because node '{owner.Node?.Name}' is inactive or destroyed; activate the node first.");
            // The caller still gets a handle, already stopped, so a routine that yields it carries
            // on without waiting.
            return Routine.Finished(owner);
        }

        var routine = new Routine(owner, body);
        if (owner is not null)
        {
            (owner.Routines ??= new List<Routine>()).Add(routine);
        }

        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopOwnedBy(Component c) => c.StopAllRoutines();

    /// <summary>Resumes routines whose waits are over (the routines phase, or the end-of-frame phase).</summary>
    public void Step(bool endOfFrame)
    {
        _inEndOfFrame = endOfFrame;
        var frame = _runtime.Clock.FrameCount;
        // Routines started during this pass are appended beyond this count; Start has already run
        // their first part.
        var count = _routines.Count;
        for (var i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !Ready(r, frame, endOfFrame))
            {
                continue;
            }

            Advance(r);
        }

        _inEndOfFrame = false;
        // Removal waits until the loop is over, so a routine that stops itself or another does not
        // shift the indexes.
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool Ready(Routine r, long frame, bool endOfFrame)
    {
        var atEnd = r.Waiting is RoutineWait { ResumesAtEndOfFrame: true };
        if (atEnd != endOfFrame)
        {
            return false;
        }

        if (atEnd)
        {
            // A wait yielded in frame 7's ordinary phase resumes at the end of frame 7; one
            // yielded during that end phase resumes in frame 8.
            if (!(frame > r.YieldFrame || !r.YieldedAtEndOfFrame))
            {
                return false;
            }
        }
        else if (frame <= r.YieldFrame)
        {
            return false;
        }

        var clock = _runtime.Clock;
        try
        {
            // The two timed waits must come before the RoutineWait arm, because their KeepWaiting
            // is constantly true and would never release them. A faulted or cancelled task also
            // counts as completed.
            return r.Waiting switch
            {
                null => true,
                WaitSeconds s => clock.Time - r.WaitStarted + Epsilon >= s.Seconds,
                WaitRealSeconds s => clock.LimitTime - r.WaitStarted + Epsilon >= s.Seconds,
                RoutineWait w => !w.KeepWaiting(),
                Routine other => !other.IsRunning,
                Task t => t.IsCompleted,
                _ => true,
            };
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "A routine's wait condition failed; the routine stops");
            r.Stop();
            return false;
        }
    }

    private void Advance(Routine r)
    {
        var guard = 0;
        while (r.IsRunning && r.Frames.Count > 0)
        {
            if (guard++ > 10_000)
            {
                EngineLog.Error("A routine nested or chained more than 10000 times in one frame; it was stopped.");
                r.Stop();
                return;
            }

            var top = r.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Routine of {r.Owner?.GetType().Name ?? "(no owner)"} on '{r.Owner?.Node?.Name}' failed and was stopped");
                r.Stop();
                return;
            }

            // The body may have stopped its own routine during MoveNext, which empties Frames, so
            // the Pop below would throw.
            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                // A finished nested enumerator hands back to its parent in the same frame; when
                // the last one ends, so does the routine.
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    r.Stop();
                }

                continue;
            }

            var current = top.Current;
            if (current is IEnumerator nested)
            {
                r.Frames.Push(nested);
                continue;
            }

            if (current is Routine other && !other.IsRunning)
            {
                continue;
            }

            BeginWait(r, current);
            return;
        }
    }

    private void BeginWait(Routine r, object? wait)
    {
        var clock = _runtime.Clock;
        r.Waiting = wait;
        // Ready compares against this frame number, so even a zero-second wait lasts until the
        // next frame.
        r.YieldFrame = clock.FrameCount;
        r.YieldedAtEndOfFrame = _inEndOfFrame;
        switch (wait)
        {
            case WaitSeconds:
                r.WaitStarted = clock.Time;
                break;
            case WaitRealSeconds:
                r.WaitStarted = clock.LimitTime;
                break;
            case RoutineWait w:
                w.Begin();
                break;
            case null or Routine or Task:
                break;
            default:
                EngineLog.Warning($"A routine yielded {wait.GetType().Name}, which is no wait; it resumes next frame.");
                break;
        }
    }
}
