/*
 * Checks when routines run, wait and stop. A routine belongs to a component: `StartRoutine` runs
 * its body up to the first yield, and later frames resume it once what it yielded is over. The
 * host steps at 60 frames per second, so waits can be checked by counting frames, while `RunFrame`
 * makes one frame of a chosen length to imitate a stall. The last test covers `await`, whose
 * continuation returns through the main thread's queue.
 */
using System.Collections;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Host _owner;

    /// <summary>
    /// The node needs a runtime; field initializers run before this body, so `_host` already
    /// exists.
    /// </summary>
    public RoutineTests() => _owner = new SceneNode("owner").AddComponent<Host>();

    public void Dispose() => _host.Dispose();

    private sealed class Host : Component
    {
    }

    [Fact]
    public void First_part_runs_synchronously_inside_the_start_call()
    {
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("first");
            yield return null;
            steps.Add("second");
        }

        _owner.StartRoutine(Body());
        Assert.Equal(["first"], steps);
        _host.Step();
        Assert.Equal(["first", "second"], steps);
    }

    [Fact]
    public void A_wait_resumes_in_the_first_frame_where_elapsed_time_reaches_the_delay()
    {
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitSeconds(1.5f);
            resumedAt = GameClock.FrameCount;
        }

        _host.Step();
        var started = GameClock.FrameCount;
        _owner.StartRoutine(Body());
        // 1.5 s at 60 frames per second is 90 frames: after 89 the wait must still hold, and the
        // next one ends it.
        _host.Step(89);
        Assert.Equal(-1, resumedAt);
        _host.Step();
        Assert.Equal(started + 90, resumedAt);
    }

    /// <summary>
    /// A limit waits for an answer that reaches the main thread's queue. The process stands still (or
    /// the machine is too busy to run it) with the answer already posted: the frame that ends the
    /// stall hands the answer over before the limit is spent, at any speed of the frames after.
    /// </summary>
    [Theory]
    [InlineData(30.0, 1.0)]
    [InlineData(90.0, 0.0)]
    [InlineData(2.0, 1.0)]
    public void A_real_time_limit_is_not_spent_by_a_stall_before_the_answer_that_came_during_it_is_read(double stallSeconds, double timeScale)
    {
        var answered = false;
        string? verdict = null;
        IEnumerator Limit()
        {
            yield return new WaitRealSeconds(0.5f);
            verdict = answered ? "answered" : "given up";
        }

        _host.Runtime.Pauses.SetTimeScale(timeScale);
        _owner.StartRoutine(Limit());
        _host.Step();
        // Posted before the long frame, so the answer is already queued when that frame begins.
        _host.Runtime.MainThread.Post(() => answered = true);
        _host.Runtime.RunFrame(stallSeconds);
        // Gives the 0.5 s limit time to run out. `verdict` stays null until then, so the check
        // below also proves that the limit ended.
        _host.StepSeconds(1);

        Assert.Equal("answered", verdict);
    }

    /// <summary>Without an answer the limit still ends, in its own real time counted frame by frame.</summary>
    [Fact]
    public void A_real_time_limit_after_a_stall_still_ends_within_its_time_of_frames()
    {
        var ended = false;
        IEnumerator Limit()
        {
            yield return new WaitRealSeconds(0.5f);
            ended = true;
        }

        _owner.StartRoutine(Limit());
        _host.Runtime.RunFrame(60);
        // One frame of 60 s must not use up a limit of 0.5 s, so its full length can't be what is
        // counted.
        Assert.False(ended);
        _host.StepSeconds(0.5);
        Assert.True(ended);
    }

    [Fact]
    public void At_time_scale_zero_game_waits_stand_still_but_real_and_end_of_frame_waits_go_on()
    {
        bool game = false, real = false;
        var endOfFrame = 0;
        IEnumerator Game()
        {
            yield return new WaitSeconds(0.5f);
            game = true;
        }

        IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            real = true;
        }

        IEnumerator End()
        {
            while (true)
            {
                yield return WaitEndOfFrame.Instance;
                endOfFrame++;
            }
        }

        // The pause is taken under a name and must be released under the same one.
        GamePause.Take("Test", stopAudio: false);
        _owner.StartRoutine(Game());
        _owner.StartRoutine(Real());
        _owner.StartRoutine(End());
        _host.StepSeconds(1);
        Assert.False(game);
        Assert.True(real);
        // One second is 60 frames, and the endless routine is resumed once at the end of each,
        // paused or not.
        Assert.Equal(60, endOfFrame);
        GamePause.Release("Test");
        _host.StepSeconds(0.6);
        Assert.True(game);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_by_handle_and_on_deactivation()
    {
        var ticks = new int[3];
        IEnumerator Count(int i)
        {
            while (true)
            {
                ticks[i]++;
                yield return null;
            }
        }

        var other = new SceneNode("other").AddComponent<Host>();
        var third = new SceneNode("third").AddComponent<Host>();
        var byHandle = _owner.StartRoutine(Count(0));
        other.StartRoutine(Count(1));
        third.StartRoutine(Count(2));
        _host.Step(2);
        byHandle.Stop();
        other.Node.Destroy();
        third.Node.SetActive(false);
        _host.Step(5);
        // Each routine ticks once in its start call and once in each of two frames, making 3.
        // `Stop` and deactivation take effect at once. `Destroy` waits for the end of the next
        // frame, so `other` ticks once more and reaches 4.
        Assert.Equal([3, 4, 3], ticks);
    }

    [Fact]
    public void Nested_routines_and_yielded_handles_are_waited_for()
    {
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner1");
            yield return null;
            order.Add("inner2");
        }

        IEnumerator Outer()
        {
            // A yielded enumerator and a yielded handle both hold `Outer` back until the inner
            // body has finished. The test fixes the order of entries, not the frame in which each
            // is made.
            yield return Inner();
            order.Add("afterNested");
            yield return _owner.StartRoutine(Inner());
            order.Add("afterHandle");
        }

        _owner.StartRoutine(Outer());
        _host.Step(4);
        Assert.Equal(["inner1", "inner2", "afterNested", "inner1", "inner2", "afterHandle"], order);
    }

    [Fact]
    public async Task Await_resumes_on_the_main_thread_inside_a_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        FramePhase? phase = null;
        Task? flow = null;

        // Without this option `SetResult` could run the rest of `Flow` directly on the worker
        // thread.
        var worker = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task Flow()
        {
            await worker.Task.ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
            phase = _host.Runtime.CurrentPhase;
        }

        // The handler runs in every frame, and `??=` starts the flow only in the first.
        // `ConfigureAwait(true)` in `Flow` then returns to the context captured there.
        _host.Runtime.AddPhaseHandler(FramePhase.Update, () => flow ??= Flow());
        _host.Step();
        var thread = new Thread(() => worker.SetResult());
        thread.Start();
        thread.Join();
        // The result is set once `Join` returns, yet nothing may continue until a frame is
        // stepped.
        Assert.Null(resumedOn);
        _host.StepUntil(() => resumedOn is not null, 5);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(FramePhase.MainThreadQueue, phase);
        // Lets an exception thrown inside `Flow` fail the test.
        await flow!;
    }
}
