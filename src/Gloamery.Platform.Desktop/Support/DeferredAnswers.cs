using Gloamery.Engine;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// Delivers the stand-ins' answers: each one exactly once, on the main thread, a few frames after the
/// request (never inside the call that asked). The delay comes from the settings' seeded latency.
/// </summary>
public sealed class DeferredAnswers : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly Random random;
    private readonly int minFrames;
    private readonly int maxFrames;
    private readonly List<(long Due, long Seq, string What, Action Answer)> pending = [];
    private readonly object gate = new();
    private readonly IDisposable handler;
    private long seq;

    public DeferredAnswers(EngineRuntime runtime, StandInSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        this.runtime = runtime;
        random = new Random(settings.Seed);
        minFrames = settings.MinLatencyFrames;
        maxFrames = settings.MaxLatencyFrames;
        handler = runtime.AddPhaseHandler(FramePhase.MainThreadQueue, Deliver);
    }

    /// <summary>Answers waiting to be delivered.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Queues an answer for a later frame; safe from any thread.</summary>
    public void Answer(string what, Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        lock (gate)
        {
            // The top of the range is exclusive; at the top of the int range (an answer held back for
            // good, in practice) there is nothing above it to name.
            var delay = maxFrames < int.MaxValue ? random.Next(minFrames, maxFrames + 1) : random.Next(minFrames, maxFrames);
            pending.Add((runtime.Clock.FrameCount + delay, seq++, what, answer));
        }
    }

    public void Dispose() => handler.Dispose();

    private void Deliver()
    {
        List<(long Due, long Seq, string What, Action Answer)> due;
        var frame = runtime.Clock.FrameCount;
        lock (gate)
        {
            // Most frames have nothing due: find that out without making anything.
            var any = false;
            foreach (var p in pending)
            {
                if (p.Due <= frame)
                {
                    any = true;
                    break;
                }
            }

            if (!any)
            {
                return;
            }

            due = TakeDue(frame);
        }

        foreach (var item in due)
        {
            try
            {
                item.Answer();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"Desktop answer to {item.What} failed");
            }
        }
    }

    // Apart from Deliver, so the closure over the frame is made only when something is due.
    private List<(long Due, long Seq, string What, Action Answer)> TakeDue(long frame)
    {
        var due = pending.Where(p => p.Due <= frame).OrderBy(p => p.Due).ThenBy(p => p.Seq).ToList();
        pending.RemoveAll(p => p.Due <= frame);
        return due;
    }
}
