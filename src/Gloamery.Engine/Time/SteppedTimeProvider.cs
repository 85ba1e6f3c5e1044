namespace Gloamery.Engine;

/// <summary>
/// The wall clock of a stepped host: a fixed start instant plus the runtime's unscaled time, so dates,
/// journal stamps, timeouts and delays read the same on every run of the same frames. Its timers fire
/// on the main thread at the start of the first frame that reaches their due time. The local time zone
/// is UTC, so local dates do not follow the machine either.
/// <para>One made on its own (<see cref="SteppedTimeProvider(DateTimeOffset?)"/>) follows no frames: it
/// stands still until its owner moves it (<see cref="Advance"/>), and its timers fire on the thread that
/// moves it. Tests put the time-outs that guard real sockets on one, so a slow answer on a busy
/// machine never reaches a time-out the test did not mean to reach.</para>
/// </summary>
public sealed class SteppedTimeProvider : TimeProvider
{
    /// <summary>The instant a stepped run starts at.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 9, 0, 0, TimeSpan.Zero);

    private readonly object _gate = new();
    private readonly List<SteppedTimer> _timers = new();
    private readonly FrameClock? _clock;
    private readonly DateTimeOffset _start;
    private long _seq;
    private long _movedTicks;

    internal SteppedTimeProvider(EngineRuntime runtime, DateTimeOffset start)
    {
        _clock = runtime.Clock;
        _start = start;
        runtime.AddPhaseHandler(FramePhase.Input, FireDue, int.MinValue);
    }

    /// <summary>A clock that follows no frames: it starts at <paramref name="start"/> (<see cref="DefaultStart"/>) and moves only by <see cref="Advance"/>.</summary>
    public SteppedTimeProvider(DateTimeOffset? start = null)
    {
        _start = start ?? DefaultStart;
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
    private TimeSpan Elapsed => _clock is null
        ? TimeSpan.FromTicks(Interlocked.Read(ref _movedTicks))
        : TimeSpan.FromTicks((long)Math.Round(_clock.UnscaledTime * TimeSpan.TicksPerSecond));

    /// <summary>
    /// Moves a clock made on its own on by <paramref name="by"/>; every timer that comes due fires once,
    /// on this thread, in due order (one set again to a time already reached waits for the next move).
    /// </summary>
    /// <exception cref="InvalidOperationException">The clock is a runtime's: its frames move it.</exception>
    public void Advance(TimeSpan by)
    {
        if (_clock is not null)
        {
            throw new InvalidOperationException("A runtime's stepped clock moves with its frames; only a clock made on its own is moved by hand.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Interlocked.Add(ref _movedTicks, by.Ticks);
        FireDue();
    }

    /// <summary>
    /// Whether a waiting timer is due exactly <paramref name="span"/> from now: one was set, or set again,
    /// with that due time since the clock last moved (a no-progress time-out restarted by something that
    /// arrived, say). For tests, which wait for it before they move the clock.
    /// </summary>
    public bool HasTimerDueIn(TimeSpan span)
    {
        lock (_gate)
        {
            var due = Elapsed + span;
            return _timers.Exists(t => t.Due == due);
        }
    }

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
