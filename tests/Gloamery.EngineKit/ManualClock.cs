namespace Gloamery.EngineKit;

/// <summary>
/// A clock that stands still until the test moves it (<see cref="Advance"/>): its timers fire on the
/// moving thread, in due order, when it passes their due time. Work on other threads (a socket read
/// that restarts a time-out) arms and re-arms timers whenever it gets there; the test waits for that
/// (<see cref="HasTimerDueIn"/>) before it moves the clock, so a busy machine only makes the test slower.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<ManualTimer> timers = [];
    private readonly DateTimeOffset start;
    private TimeSpan elapsed;
    private long sequence;

    public ManualClock(DateTimeOffset? start = null)
    {
        this.start = (start ?? new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero)).ToUniversalTime();
    }

    /// <summary>How far the clock was moved since it was made.</summary>
    public TimeSpan Elapsed
    {
        get
        {
            lock (gate)
            {
                return elapsed;
            }
        }
    }

    /// <summary>Timers armed and not yet fired or stopped.</summary>
    public int ArmedTimers
    {
        get
        {
            lock (gate)
            {
                return timers.Count;
            }
        }
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow() => start + Elapsed;

    public override long GetTimestamp() => Elapsed.Ticks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// Whether an armed timer is due exactly <paramref name="span"/> from now: one was armed, or
    /// re-armed, with that due time since the clock last moved (a no-progress time-out restarted by
    /// something that arrived, say).
    /// </summary>
    public bool HasTimerDueIn(TimeSpan span)
    {
        lock (gate)
        {
            return timers.Exists(t => t.Due == elapsed + span);
        }
    }

    /// <summary>Moves the clock on; every timer that comes due on the way fires, on this thread, in due order.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        TimeSpan target;
        lock (gate)
        {
            target = elapsed + by;
        }

        while (true)
        {
            ManualTimer? next;
            lock (gate)
            {
                next = timers.Where(t => t.Due <= target).OrderBy(t => t.Due).ThenBy(t => t.Sequence).FirstOrDefault();
                if (next is null)
                {
                    elapsed = target;
                    return;
                }

                elapsed = next.Due;
                timers.Remove(next);
                if (next.Period > TimeSpan.Zero && next.Period != Timeout.InfiniteTimeSpan)
                {
                    Arm(next, next.Period, next.Period);
                }
            }

            next.Fire();
        }
    }

    private void Arm(ManualTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        timers.Remove(timer);
        if (dueTime == Timeout.InfiniteTimeSpan)
        {
            return;
        }

        timer.Due = elapsed + (dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
        timer.Period = period;
        timer.Sequence = sequence++;
        timers.Add(timer);
    }

    private sealed class ManualTimer(ManualClock owner, TimerCallback callback, object? state) : ITimer
    {
        private bool disposed;

        public TimeSpan Due { get; set; }

        public TimeSpan Period { get; set; }

        public long Sequence { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.gate)
            {
                if (disposed)
                {
                    return false;
                }

                owner.Arm(this, dueTime, period);
                return true;
            }
        }

        public void Fire()
        {
            lock (owner.gate)
            {
                if (disposed)
                {
                    return;
                }
            }

            callback(state);
        }

        public void Dispose()
        {
            lock (owner.gate)
            {
                disposed = true;
                owner.timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
