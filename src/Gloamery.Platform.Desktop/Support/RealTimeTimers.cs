using Gloamery.Engine;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// Delivers the vendor stand-ins' answers after a delay of real time (the engine's unscaled clock, so
/// a stopped game does not hold them and the headless host's stepped clock makes them exact): each
/// exactly once, on the main thread, never in the frame that asked. Cancelling a handle drops its answer.
/// </summary>
public sealed class RealTimeTimers : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly List<Entry> pending = [];
    private readonly IDisposable handler;
    private long seq;

    public RealTimeTimers(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        handler = runtime.AddPhaseHandler(FramePhase.MainThreadQueue, Deliver);
    }

    /// <summary>Answers waiting.</summary>
    public int Pending => pending.Count;

    /// <summary>Runs <paramref name="answer"/> once <paramref name="seconds"/> of real time have passed (at the earliest next frame).</summary>
    public IDisposable After(double seconds, string what, Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var entry = new Entry(runtime.Clock.UnscaledTime + Math.Max(0, seconds), runtime.Clock.FrameCount + 1, seq++, what, answer, this);
        pending.Add(entry);
        return entry;
    }

    public void Dispose()
    {
        handler.Dispose();
        pending.Clear();
    }

    private void Deliver()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var now = runtime.Clock.UnscaledTime;
        var frame = runtime.Clock.FrameCount;

        // Most frames have nothing due: find that out without making anything.
        var any = false;
        foreach (var e in pending)
        {
            if (IsDue(e, now, frame))
            {
                any = true;
                break;
            }
        }

        if (!any)
        {
            return;
        }

        foreach (var entry in TakeDue(now, frame))
        {
            if (!pending.Remove(entry))
            {
                continue;
            }

            try
            {
                entry.Answer();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"Desktop stand-in answer '{entry.What}' failed");
            }
        }
    }

    private static bool IsDue(Entry e, double now, long frame) => e.DueTime <= now + 1e-9 && e.DueFrame <= frame;

    private List<Entry> TakeDue(double now, long frame) =>
        pending.Where(e => IsDue(e, now, frame)).OrderBy(e => e.DueTime).ThenBy(e => e.Seq).ToList();

    private sealed record Entry(double DueTime, long DueFrame, long Seq, string What, Action Answer, RealTimeTimers Owner) : IDisposable
    {
        public void Dispose() => Owner.pending.Remove(this);
    }
}
