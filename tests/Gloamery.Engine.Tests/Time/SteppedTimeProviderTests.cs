/*
 * Checks that the stepped time provider moves only when it is told to, by a host's frames or by
 * Advance, and that delays, cancellation timeouts and timers follow it. Timer tests share a
 * recorder that notes which timer fired and when, so one list comparison covers order, moment and
 * absence. Frames last a sixtieth of a second, which turns due times into frame numbers.
 */
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Time;

/// <summary>The headless host's wall clock follows its frames: dates, delays, timeouts and timers, whatever the machine does meanwhile.</summary>
public sealed class SteppedTimeProviderTests
{
    [Fact]
    public void Dates_delays_and_timeouts_follow_the_frames_not_the_machine()
    {
        using var host = new HeadlessHost();
        var clock = host.Runtime.TimeProvider;
        Assert.True(host.Runtime.IsClockStepped);
        Assert.Same(clock, GameClock.WallClock);

        var start = clock.GetUtcNow();
        var stamp = clock.GetTimestamp();
        var delay = Task.Delay(TimeSpan.FromSeconds(1), clock);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(0.5), clock);

        // Real time passes here without a frame, so neither the date nor the timeout may move.
        Thread.Sleep(50);
        Assert.Equal(start, clock.GetUtcNow());
        Assert.False(timeout.IsCancellationRequested);

        // Thirty frames make exactly 0.5 seconds: the timeout is due, the one-second delay is only
        // halfway.
        host.Step(30);
        Assert.True(timeout.IsCancellationRequested, "half a second of frames");
        Assert.False(delay.IsCompleted);

        host.Step(29);
        Assert.False(delay.IsCompleted, "59 frames are not yet a second");
        host.Step();
        Assert.True(delay.IsCompleted);
        Assert.Equal(TimeSpan.FromSeconds(1), clock.GetUtcNow() - start);
        Assert.Equal(1.0, clock.GetElapsedTime(stamp).TotalSeconds, 3);
    }

    [Fact]
    public void Timers_fire_in_due_order_on_the_main_thread_and_stop_when_changed_or_disposed()
    {
        using var host = new HeadlessHost();
        var clock = host.Runtime.TimeProvider;
        var fired = new List<string>();
        var note = Recorder(fired, () => host.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var late = clock.CreateTimer(note, "late", TimeSpan.FromSeconds(0.2), Timeout.InfiniteTimeSpan);
        using var early = clock.CreateTimer(note, "early", TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        using var every = clock.CreateTimer(note, "every", TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(0.25));
        var moved = clock.CreateTimer(note, "moved", TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        // An infinite due time disarms the timer without disposing it, so "moved" must be missing
        // from the list just like the disposed "gone".
        moved.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        var gone = clock.CreateTimer(note, "gone", TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        gone.Dispose();

        // Due times times 60 give the frames: 0.1 is 6, 0.2 is 12, and 0.25 repeats at 15 and 30.
        // The next repeat, at 45, lies beyond these 31 frames.
        host.Step(31);

        Assert.Equal(["early@6", "late@12", "every@15", "every@30"], fired);
        moved.Dispose();
    }

    [Fact]
    public void A_clock_of_its_own_stands_still_until_moved_and_fires_on_the_moving_thread()
    {
        var clock = new SteppedTimeProvider();
        var fired = new List<string>();
        var note = Recorder(fired, () => (clock.GetUtcNow() - SteppedTimeProvider.DefaultStart).TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var late = clock.CreateTimer(note, "late", TimeSpan.FromSeconds(3), Timeout.InfiniteTimeSpan);
        using var early = clock.CreateTimer(note, "early", TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        using var restarted = clock.CreateTimer(note, "restarted", TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        Thread.Sleep(50);
        Assert.Equal(SteppedTimeProvider.DefaultStart, clock.GetUtcNow());

        clock.Advance(TimeSpan.FromSeconds(0.5));
        // At 0.5 seconds "early" and "restarted" are due in 0.5 and "late" in 2.5. The answer is
        // false, so the query matches a timer due exactly that far ahead, not one due sooner.
        Assert.False(clock.HasTimerDueIn(TimeSpan.FromSeconds(1)));
        restarted.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        Assert.True(clock.HasTimerDueIn(TimeSpan.FromSeconds(1)));
        // One jump from 0.5 to 3.5 passes due times 1, 1.5 and 3. Callbacks run in that order, but
        // each reads the clock's final time, hence 3.5 for all three.
        clock.Advance(TimeSpan.FromSeconds(3));

        Assert.Equal(["early@3.5", "restarted@3.5", "late@3.5"], fired);
        Assert.Equal(0, clock.PendingTimers);

        // A runtime's clock moves with its frames only.
        using var host = new HeadlessHost();
        Assert.Throws<InvalidOperationException>(() => ((SteppedTimeProvider)host.Runtime.TimeProvider).Advance(TimeSpan.FromSeconds(1)));
    }

    // Records "what@when" and that the timer fired on the thread that made the recorder.
    private static TimerCallback Recorder(List<string> fired, Func<string> when)
    {
        // Taken when the recorder is made, so the recorder must be created on the thread that will
        // step the host or advance the clock.
        var thread = Environment.CurrentManagedThreadId;
        return what =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            fired.Add($"{what}@{when()}");
        };
    }
}
