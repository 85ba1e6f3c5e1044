/*
 * Pins down the order in which a component's callbacks run, within a frame and across activation,
 * destruction and wake holds. `Make` builds a node with a `Recorder`, which appends `id.callback`
 * to the shared `Log`; the tests advance the host with `Step` and compare the log with the
 * expected sequence. Wake and enable happen during the call that adds or activates a component,
 * while start, update and late update need a frame. Tests that care only about later frames clear
 * the log after a first step.
 */
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Static, so it outlives the instance xUnit makes per test; the constructor empties it, or
    /// entries of the previous test would show up in the next one's sequence.
    /// </summary>
    private static readonly List<string> Log = new();

    public LifecycleTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each hook runs after its callback has been logged. What a hook creates therefore appears
    /// behind the entry of its creator, and a hook that throws still leaves that entry.
    /// </summary>
    private sealed class Recorder : Component
    {
        public string Id { get; set; } = "?";

        public Action<Recorder>? OnWakeDo { get; set; }

        public Action<Recorder>? OnStartDo { get; set; }

        public Action<Recorder>? OnUpdateDo { get; set; }

        protected override void OnWake()
        {
            Log.Add(Id + ".wake");
            OnWakeDo?.Invoke(this);
        }

        protected override void OnEnable() => Log.Add(Id + ".enable");

        protected override void OnStart()
        {
            Log.Add(Id + ".start");
            OnStartDo?.Invoke(this);
        }

        protected override void OnUpdate()
        {
            Log.Add(Id + ".update");
            OnUpdateDo?.Invoke(this);
        }

        protected override void OnLateUpdate() => Log.Add(Id + ".late");

        protected override void OnDisable() => Log.Add(Id + ".disable");

        protected override void OnDestroy() => Log.Add(Id + ".destroy");
    }

    /// <summary>
    /// The id is set before `AddComponent`, because that call may wake the recorder at once and
    /// would otherwise log `?.wake`. For the same reason a wake hook set on the returned recorder
    /// comes too late; a test that needs one builds its recorder by hand.
    /// </summary>
    private static Recorder Make(string id, SceneNode? parent = null)
    {
        var node = new SceneNode(id, parent);
        var r = new Recorder { Id = id };
        node.AddComponent(r);
        return r;
    }

    [Fact]
    public void Wake_and_enable_are_synchronous_start_waits_for_the_first_frame()
    {
        Make("a");
        Assert.Equal(["a.wake", "a.enable"], Log);
        _host.Step();
        Assert.Equal(["a.wake", "a.enable", "a.start", "a.update", "a.late"], Log);
    }

    [Fact]
    public void Objects_created_during_wake_and_start_are_woken_at_once_and_started_before_their_first_update()
    {
        var a = new SceneNode("a");
        var ra = new Recorder
        {
            Id = "a",
            OnWakeDo = _ => Make("fromWake"),
            OnStartDo = _ => Make("fromStart"),
        };
        a.AddComponent(ra);
        _host.Step();
        // `fromWake` is woken inside a's wake, hence before `a.enable`. `fromStart` appears while
        // starts are being handed out and still gets its own start in that round, so the three
        // updates come only after the three starts.
        Assert.Equal(
            ["a.wake", "fromWake.wake", "fromWake.enable", "a.enable", "a.start", "fromStart.wake", "fromStart.enable", "fromWake.start", "fromStart.start",
             "a.update", "fromWake.update", "fromStart.update", "a.late", "fromWake.late", "fromStart.late"],
            Log);
    }

    [Fact]
    public void Created_during_update_starts_next_frame()
    {
        var spawned = false;
        Make("a").OnUpdateDo = _ =>
        {
            // The hook runs in every frame; without the flag the second step would create another
            // `b`.
            if (!spawned)
            {
                spawned = true;
                Make("b");
            }
        };
        _host.Step();
        Assert.DoesNotContain("b.start", Log);
        Assert.DoesNotContain("b.update", Log);
        _host.Step();
        Assert.Contains("b.start", Log);
        Assert.True(Log.IndexOf("b.start") < Log.IndexOf("b.update"));
    }

    [Fact]
    public void Inactive_parent_defers_wake_until_activation_and_disables_children()
    {
        var parent = new SceneNode("p");
        parent.SetActive(false);
        var child = Make("c", parent);
        Assert.Empty(Log);
        Assert.False(child.Node.ActiveInHierarchy);
        // A frame passes to show that the component isn't merely waiting for the next step.
        _host.Step();
        Assert.Empty(Log);

        parent.SetActive(true);
        Assert.Equal(["c.wake", "c.enable"], Log);
        parent.SetActive(false);
        Assert.Equal("c.disable", Log[^1]);
        _host.Step();
        Assert.DoesNotContain("c.update", Log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_covers_children()
    {
        var parent = Make("p");
        Make("c", parent.Node);
        _host.Step();
        Log.Clear();
        parent.OnUpdateDo = self => SceneNode.Destroy(self.Node);
        _host.Step();
        // The node destroyed in p's update still finishes the frame, child included. Then both are
        // disabled, parent first, and only after that are both destroyed.
        Assert.Equal(["p.update", "c.update", "p.late", "c.late", "p.disable", "c.disable", "p.destroy", "c.destroy"], Log);
        Assert.True(parent.Node.IsDestroyed);
        Assert.Empty(_host.Runtime.ActiveScene.Roots);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var sink = new MemoryLogSink();
        EngineLog.AddSink(sink);
        try
        {
            // `bad` is made first and so updates first; `good` can log its update only if the
            // exception was contained.
            Make("bad").OnUpdateDo = _ => throw new InvalidOperationException("boom");
            Make("good");
            _host.Step();
            Assert.Contains("good.update", Log);
            Assert.Contains("good.late", Log);
            Assert.True(sink.Contains(LogLevel.Error, "boom"));
        }
        finally
        {
            // Sinks are registered on the static `EngineLog`, so one left behind would go on
            // collecting during later tests.
            EngineLog.RemoveSink(sink);
        }
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_others()
    {
        var a = Make("a");
        Make("b");
        _host.Step();
        Log.Clear();
        a.Enabled = false;
        _host.Step();
        Assert.Equal(["a.disable", "b.update", "b.late"], Log);
    }

    [Fact]
    public void A_component_that_is_off_at_its_first_frame_starts_when_it_is_switched_on()
    {
        var r = Make("a");
        // Two ways of being off are covered: the component's own switch for `a`, an inactive
        // parent for `c`.
        r.Enabled = false;
        var parent = new SceneNode("p");
        Make("c", parent);
        parent.SetActive(false);
        // Several frames go by so that a start which was dropped, not postponed, would show.
        _host.Step(3);
        Assert.DoesNotContain("a.start", Log);
        Assert.DoesNotContain("c.start", Log);

        r.Enabled = true;
        parent.SetActive(true);
        _host.Step();
        Assert.Equal(1, Log.Count(l => l == "a.start"));
        Assert.Equal(1, Log.Count(l => l == "c.start"));
        Assert.True(Log.IndexOf("c.start") < Log.IndexOf("c.update"));
    }

    [Fact]
    public void A_wake_hold_wakes_what_it_does_not_hold_when_building_ends_and_the_rest_in_hierarchy_order_when_released()
    {
        // The predicate picks what stays held until release. Until `EndBuilding`, though, nothing
        // wakes, not even `shown`, which doesn't match.
        var hold = _host.Runtime.HoldWake(c => c is Recorder r && r.Id.StartsWith("held", StringComparison.Ordinal));
        var root = Make("held.root");
        Make("shown", root.Node);
        Make("held.child", root.Node);
        Assert.Empty(Log);

        hold.EndBuilding();
        Assert.Equal(["shown.wake", "shown.enable"], Log);

        // Made while the rest is held (a service's own object): wakes at once.
        Make("later");
        Assert.Equal(["shown.wake", "shown.enable", "later.wake", "later.enable"], Log);

        hold.Dispose();
        Assert.Equal(["shown.wake", "shown.enable", "later.wake", "later.enable", "held.root.wake", "held.root.enable", "held.child.wake", "held.child.enable"], Log);
        // A second `Dispose` must do nothing; the count of one wake below depends on it.
        hold.Dispose();
        _host.Step();
        Assert.Equal(1, Log.Count(l => l == "held.child.wake"));
        Assert.Contains("held.child.start", Log);
    }

    [Fact]
    public void An_abandoned_hold_never_wakes_what_it_held_and_a_hold_inside_a_deferral_leaves_the_waking_to_it()
    {
        var abandoned = _host.Runtime.HoldWake(_ => true);
        Make("never");
        abandoned.Abandon();
        abandoned.Dispose();
        Assert.Empty(Log);

        using (_host.Runtime.DeferWake())
        {
            // Disposed at the end of the block, before the surrounding deferral. Neither its
            // `EndBuilding` nor its release may wake the node; the deferral does that when it
            // ends.
            using var inner = _host.Runtime.HoldWake(_ => true);
            Make("deferred");
            inner.EndBuilding();
            Assert.Empty(Log);
        }

        Assert.Equal(["deferred.wake", "deferred.enable"], Log);
    }
}
