/*
 * Checks how scenes are exchanged and how messages find nodes by name. The constructor registers
 * two scenes built in code and loads `A` at once, so each test begins there; a `Probe` in each
 * scene reports start and destruction to `_log`. A load requested through `Scenes` only takes
 * effect when frames are stepped.
 */
using Gloamery.Engine;
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Core;

public sealed class SceneFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public SceneFlowTests()
    {
        var source = new CodeSceneSource()
            .Add("A", _ => new SceneNode("inA").AddComponent<Probe>().Log = _log)
            .Add("B", _ => new SceneNode("inB").AddComponent<Probe>().Log = _log);
        _host.Runtime.SceneFlow.Source = source;
        _host.Runtime.SceneFlow.LoadNow("A");
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
        /// <summary>
        /// Assigned after `AddComponent` returns, so a callback that runs during that call would
        /// find null and log nothing.
        /// </summary>
        public List<string>? Log { get; set; }

        protected override void OnStart() => Log?.Add(Name + ".start");

        protected override void OnDestroy() => Log?.Add(Name + ".destroy");
    }

    [Fact]
    public void A_load_swaps_at_the_end_of_the_frame_and_persistent_nodes_survive()
    {
        var keeper = new SceneNode("keeper");
        keeper.MarkPersistent();
        _host.Step();

        var sawOldSceneInLateFrame = false;
        // Still seeing `A` in this phase proves that the swap comes after the end-of-frame
        // handlers. `|=` keeps the finding if the handler runs again.
        _host.Runtime.AddPhaseHandler(FramePhase.EndOfFrame, () => sawOldSceneInLateFrame |= Scenes.Active.Name == "A");
        Scenes.Load("B");
        Assert.Equal("A", Scenes.Active.Name);
        _host.Step();
        Assert.True(sawOldSceneInLateFrame);
        Assert.Equal("B", Scenes.Active.Name);
        Assert.Contains("inA.destroy", _log);
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.IsPersistent);
        Assert.NotNull(SceneNode.Find("keeper"));
        Assert.Null(SceneNode.Find("inA"));
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_allowed_and_names_the_scene_coming_meanwhile()
    {
        var flow = EngineRuntime.Current.SceneFlow;
        Assert.Null(flow.ComingInBackground);
        var op = Scenes.LoadInBackground("B");
        // With activation withheld, progress stops at 0.9 even after the read is complete;
        // permission and one more frame bring it to 1.
        op.AllowActivation = false;
        Assert.Equal("B", flow.ComingInBackground);
        // The read runs on a worker thread: step frames until it is back.
        _host.StepUntilIo(() => op.Progress >= 0.9f);

        _host.Step(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("A", Scenes.Active.Name);
        Assert.Equal("B", flow.ComingInBackground);

        op.AllowActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", Scenes.Active.Name);
        Assert.Null(flow.ComingInBackground);
    }

    [Fact]
    public void Unknown_scenes_fail_fast_with_a_message()
    {
        // Thrown by the call itself, with no frame stepped.
        var ex = Assert.Throws<ArgumentException>(() => Scenes.Load("Nope"));
        Assert.Contains("Nope", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Messages_reach_every_active_node_of_that_name()
    {
        var got = new List<string>();
        new SceneNode("Receiver").AddComponent<Receiver>().Got = got;
        new SceneNode("Receiver").AddComponent<Receiver>().Got = got;
        // The return value counts the deliveries, here one for each of the two nodes with the same
        // name.
        Assert.Equal(2, _host.Runtime.SendMessageToNamed("Receiver", "Hear", "hi"));
        Assert.Equal(["hi", "hi"], got);
    }

    private sealed class Receiver : Component
    {
        public List<string>? Got { get; set; }

        /// <summary>
        /// Reached through its name as a string, so renaming it breaks the message without a
        /// compile error.
        /// </summary>
        public void Hear(string text) => Got?.Add(text);
    }
}
