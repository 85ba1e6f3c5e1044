/*
 * Checks two services of the runtime: modules created on request, and handlers attached to a frame
 * phase. `GetModule` keeps a module only if its `Attach` succeeded, and the handlers of a phase
 * run sorted by order number, with ties in order of registration.
 */
using Xunit;

namespace Gloamery.Engine.Tests.Core;

public sealed class ModuleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_module_whose_set_up_fails_is_not_handed_out_and_the_next_request_sets_it_up_again()
    {
        FlakyModule.FailuresLeft = 1;

        Assert.Throws<InvalidOperationException>(() => _host.Runtime.GetModule<FlakyModule>());
        Assert.False(_host.Runtime.TryGetModule<FlakyModule>(out _));

        var module = _host.Runtime.GetModule<FlakyModule>();
        Assert.True(module.Attached);
        Assert.Same(module, _host.Runtime.GetModule<FlakyModule>());
    }

    [Fact]
    public void Phase_handlers_run_by_their_order_then_as_they_came_and_a_removed_one_no_longer_runs()
    {
        var ran = new List<string>();
        void Add(string name, int order) => _host.Runtime.AddPhaseHandler(FramePhase.Update, () => ran.Add(name), order);
        Add("a", 0);
        Add("b", -1);
        var c = _host.Runtime.AddPhaseHandler(FramePhase.Update, () => ran.Add("c"), 0);
        Add("d", -1);
        Add("e", 5);

        _host.Step();
        Assert.Equal(["b", "d", "a", "c", "e"], ran);

        ran.Clear();
        c.Dispose();
        // Disposing twice must not remove another handler, such as `a`, which has the same order
        // number.
        c.Dispose();
        _host.Step();
        Assert.Equal(["b", "d", "a", "e"], ran);
    }

    private sealed class FlakyModule : EngineModule
    {
        public static int FailuresLeft { get; set; }

        public bool Attached { get; private set; }

        protected override void Attach(EngineRuntime runtime)
        {
            // With `FailuresLeft` at 1 the first call throws and leaves 0; the second finds 0 and
            // attaches. The counter is static because each attempt may use a new instance.
            if (FailuresLeft-- > 0)
            {
                throw new InvalidOperationException("set-up failed");
            }

            Attached = true;
        }
    }
}
