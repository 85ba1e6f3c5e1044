namespace Gloamery.Engine;

/// <summary>
/// The wall clock of a stepped host: a fixed start instant plus the runtime's unscaled time, so dates,
/// journal stamps, timeouts and delays read the same on every run of the same frames. Its timers fire
/// on the main thread at the start of the first frame that reaches their due time. The local time zone
/// is UTC, so local dates do not follow the machine either.
/// </summary>
public sealed class SteppedTimeProvider : TimeProvider
{
    /// <summary>The instant a stepped run starts at.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 9, 0, 0, TimeSpan.Zero);

    private readonly object _gate = new();
    private readonly List<SteppedTimer> _timers = new();
    private readonly FrameClock _clock;
    private readonly DateTimeOffset _start;
    private long _seq;

    internal SteppedTimeProvider(EngineRuntime runtime, DateTimeOffset start)
    {
        _clock = runtime.Clock;
        _start = start;
        runtime.AddPhaseHandler(FramePhase.Input, FireDue, int.MinValue);
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Timers waiting for a later frame (diagnostics and tests).</summary>
    public int PendingTimers
    {
        get
        {
            lock (_gate)
            {
                return _timers.Count;
            }
        }
    }

    // Rounded to the tick: sixty frames of 1/60 s make exactly one second, not a hair less.
    private TimeSpan Elapsed => TimeSpan.FromTicks((long)Math.Round(_clock.UnscaledTime * TimeSpan.TicksPerSecond));

    public override DateTimeOffset GetUtcNow() => _start + Elapsed;

    public override long GetTimestamp() => Elapsed.Ticks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new SteppedTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    // Fires in due order; a timer re-armed by its callback to a time already reached waits for the next frame.
    private void FireDue()
    {
        var now = Elapsed;
        List<SteppedTimer>? due = null;
        lock (_gate)
        {
            foreach (var t in _timers)
            {
                if (t.Due <= now)
                {
                    (due ??= new()).Add(t);
                }
            }

            if (due is null)
            {
                return;
            }

            due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
            foreach (var t in due)
            {
                _timers.Remove(t);
                t.Rearm(now);
            }
        }

        foreach (var t in due)
        {
            t.Fire();
        }
    }

    private void Schedule(SteppedTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (_gate)
        {
            _timers.Remove(timer);
            if (dueTime == global::System.Threading.Timeout.InfiniteTimeSpan)
            {
                return;
            }

            timer.Due = Elapsed + (dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
            timer.Period = period;
            timer.Seq = _seq++;
            _timers.Add(timer);
        }
    }

    private void Unschedule(SteppedTimer timer)
    {
        lock (_gate)
        {
            _timers.Remove(timer);
        }
    }

    private sealed class SteppedTimer(SteppedTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private bool _disposed;

        public TimeSpan Due { get; set; }

        public TimeSpan Period { get; set; }

        public long Seq { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed)
            {
                return false;
            }

            owner.Schedule(this, dueTime, period);
            return true;
        }

        // Called under the owner's lock: a periodic timer goes back in the list for its next period.
        public void Rearm(TimeSpan now)
        {
            if (Period > TimeSpan.Zero && Period != global::System.Threading.Timeout.InfiniteTimeSpan)
            {
                Due = now + Period;
                Seq = owner._seq++;
                owner._timers.Add(this);
            }
        }

        public void Fire()
        {
            if (_disposed)
            {
                return;
            }

            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "A timer callback failed");
            }
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
