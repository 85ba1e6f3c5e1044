/*
 * Checks how work reaches the main thread through ThreadUtility and EngineBehaviourHostService:
 * queued callbacks, delayed calls, routines and forwarded application events. Nearly every test
 * creates a CoreFixture, calls StartHost to mark its own thread as the main one, then advances
 * frames with Step and compares what ran. The fixture has to come first, since its constructor
 * resets the static thread state that StartHost sets. RunOnWorker joins its thread, so the queue
 * is filled before the next Step and no result depends on timing.
 */
using Gloamery.Engine;
using Maltrove.Engine;
using Maltrove.Utility;
using Xunit;

namespace Maltrove.Tests.CoreServices;

public sealed class MainThreadDispatchTests
{
    [Fact]
    public void Worker_callbacks_run_in_order_at_the_next_frame_after_its_update_subscribers()
    {
        using var f = new CoreFixture();
        var host = StartHost();
        var seen = new List<string>();
        host.Update += () => seen.Add("update");

        RunOnWorker(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() => seen.Add("A:" + ThreadUtility.IsMainThread));
            ThreadUtility.ExecuteOnMainThread(() => seen.Add("B"));
        });
        // The worker has already ended here, so an empty list proves the callbacks were queued and
        // are not merely late.
        Assert.Empty(seen);

        f.Engine.Host.Step();
        // "update" comes first because the queue is drained after the Update subscribers have run;
        // "True" shows that the drain happens on the main thread.
        Assert.Equal(["update", "A:True", "B"], seen);
    }

    [Fact]
    public void A_callback_queued_during_a_drain_waits_for_the_next_one_and_a_throwing_one_stops_nothing()
    {
        using var f = new CoreFixture();
        StartHost();
        var seen = new List<string>();
        RunOnWorker(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() =>
            {
                seen.Add("first");
                // A worker is needed because the same call on the main thread would run at once.
                // It is joined in the middle of the drain, so queueing must not wait for the drain
                // to finish, or both threads would hang.
                RunOnWorker(() => ThreadUtility.ExecuteOnMainThread(() => seen.Add("queued during drain")));
            });
            ThreadUtility.ExecuteOnMainThread(() => throw new InvalidOperationException("callback broke"));
            ThreadUtility.ExecuteOnMainThread(() => seen.Add("after the failure"));
        });

        f.Engine.Host.Step();
        Assert.Equal(["first", "after the failure"], seen);
        // Looking for "at " as well checks that the logged text carries a stack trace and not just
        // the message.
        Assert.Contains(f.Errors, e => e.Contains("callback broke", StringComparison.Ordinal) && e.Contains("at ", StringComparison.Ordinal));

        f.Engine.Host.Step();
        Assert.Equal(["first", "after the failure", "queued during drain"], seen);
    }

    [Fact]
    public void On_the_main_thread_a_callback_runs_at_once_with_a_warning_until_the_queue_is_drained()
    {
        using var f = new CoreFixture();
        var ran = 0;
        // No main thread is known yet, so even a call from this thread is queued.
        ThreadUtility.ExecuteOnMainThread(() => ran++);
        Assert.Equal(0, ran);

        ThreadUtility.SetMainThreadId();
        ThreadUtility.ExecuteOnMainThread(() => ran++);
        ThreadUtility.ExecuteOnMainThread(() => ran++);
        // Only the two later calls have run; the first one still waits in the queue.
        Assert.Equal(2, ran);
        Assert.Equal(2, f.Warnings.Count(w => w.StartsWith("The main thread dispatcher method was never called.", StringComparison.Ordinal)));

        // The one queued before the main thread was known runs at the drain the host service makes when it is created.
        _ = new EngineBehaviourHostService();
        Assert.Equal(3, ran);
        ThreadUtility.ExecuteOnMainThread(() => ran++);
        Assert.Equal(4, ran);
        // The count stays at two: after the drain, a call on the main thread runs at once without
        // a warning.
        Assert.Equal(2, f.Warnings.Count());
    }

    /// <summary>
    /// The frames follow from 60 steps a second: 0.5 s is frame 30, and 180 steps make the 3 s.
    /// With a time scale of 0 game time stands still, so 0.5 s never passes, yet a zero delay still
    /// runs on the next frame. A negative delay never runs.
    /// </summary>
    public static TheoryData<float, float, int?> Delays => new()
    {
        // seconds, time scale, frame the callback runs on (null: never within 3 s)
        { 0f, 1f, 1 },
        { 0f, 0f, 1 },
        { 0.5f, 1f, 30 },
        { 0.5f, 0f, null },
        { -1f, 1f, null },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void InvokeAfter_counts_game_time(float seconds, float timeScale, int? frame)
    {
        using var f = new CoreFixture();
        var host = StartHost();
        GamePause.SetTimeScale(timeScale);
        var start = f.Engine.Host.Frame;
        long? ranAt = null;
        // Frames are counted from the registration, and ??= keeps the first run should the
        // callback run more than once.
        host.InvokeAfter(() => ranAt ??= f.Engine.Host.Frame - start, seconds);

        f.Engine.Host.Step(180);
        Assert.Equal(frame, (int?)ranAt);
    }

    [Fact]
    public void InvokeAfterRealtime_ignores_the_time_scale()
    {
        using var f = new CoreFixture();
        var host = StartHost();
        GamePause.Take("Test", stopAudio: false);
        var ran = 0;
        host.InvokeAfterRealtime(() => ran++, 0.5f);
        // At 60 steps a second, 29 frames are about 0.48 s and 31 are about 0.52 s, so the check
        // brackets the delay without fixing the exact frame.
        f.Engine.Host.Step(29);
        Assert.Equal(0, ran);
        f.Engine.Host.Step(2);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_second_InvokeAfter_replaces_the_registration_and_cancel_stops_only_that_one()
    {
        using var f = new CoreFixture();
        var host = StartHost();
        var ran = 0;
        // Each use as an argument makes a delegate, but these compare equal, having the same
        // method and target, so the host can match them on cancel.
        void Callback() => ran++;

        host.InvokeAfter(Callback, 0.1f);
        host.InvokeAfter(Callback, 1f);
        f.Engine.Host.Step(10);
        // Ten frames are about 0.17 s, so the 0.1 s call has fired although a later registration
        // took its place; the 1 s call is still waiting.
        Assert.Equal(1, ran);

        host.CancelInvokeAfter(Callback);
        // Two seconds pass, well beyond the 1 s delay, so an unchanged count proves the cancel
        // worked.
        f.Engine.Host.Step(120);
        Assert.Equal(1, ran);

        // Nothing is registered any more; cancelling then logs a warning and does not throw.
        host.CancelInvokeAfter(Callback);
        Assert.Contains("Could not find delegate. Impossible to cancel invokation.", f.Warnings);
    }

    [Fact]
    public void Routines_run_on_the_host_object_report_their_end_and_stop_on_request()
    {
        using var f = new CoreFixture();
        var host = StartHost();
        var ended = new List<System.Collections.IEnumerator>();
        var steps = 0;
        System.Collections.IEnumerator Counting(int n)
        {
            for (var i = 0; i < n; i++)
            {
                steps++;
                yield return null;
            }
        }

        var finite = Counting(3);
        host.StartRoutine(finite, ended.Add);
        var endless = Counting(int.MaxValue);
        host.StartRoutine(endless, ended.Add);
        f.Engine.Host.Step(5);
        // The end callback receives the same enumerator that was started, which tells the finished
        // routine from the endless one.
        Assert.Equal([finite], ended);

        host.StopRoutine(endless);
        var before = steps;
        f.Engine.Host.Step(5);
        Assert.Equal(before, steps);
        // A routine that is stopped does not report an end, so the list still holds only the
        // finite one.
        Assert.Single(ended);

        ((ICoreServiceBase)host).Deinitialize();
        f.Engine.Host.Step();
        // Once the host is stopped, a new routine is refused with null.
        Assert.Null(host.StartRoutine(Counting(1)));
        Assert.Null(SceneNode.Find(EngineBehaviourHostService.HostObjectName));
    }

    [Fact]
    public void The_host_object_survives_scene_loads_and_forwards_application_events()
    {
        using var f = new CoreFixture();
        var host = StartHost();
        var seen = new List<string>();
        host.ApplicationPause += p => seen.Add("pause:" + p);
        host.ApplicationFocus += p => seen.Add("focus:" + p);
        host.ApplicationQuit += () => seen.Add("quit");
        host.LateUpdate += () => seen.Add("late");

        f.Engine.Host.Runtime.NotifyPause(true);
        f.Engine.Host.Runtime.NotifyFocus(false);
        f.Engine.Host.Step();
        f.Engine.Host.Runtime.NotifyQuitting();

        // Pause and focus arrive as soon as they are notified, before the step that raises "late";
        // quit is notified after that step and so comes last.
        Assert.Equal(["pause:True", "focus:False", "late", "quit"], seen);
        Assert.True(SceneNode.Find(EngineBehaviourHostService.HostObjectName)!.IsPersistent);
    }

    private static EngineBehaviourHostService StartHost()
    {
        // Has to precede the constructor, which drains the queue and should do so with the main
        // thread known.
        ThreadUtility.SetMainThreadId();
        var host = new EngineBehaviourHostService();
        ((ICoreServiceBase)host).Initialize();
        return host;
    }

    private static void RunOnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        // Waiting makes the test deterministic. An exception in the action would not reach the
        // test but end the process, so the action must not throw.
        worker.Join();
    }
}
