/*
 * Checks that an `EngineRuntime` built on a pool thread can be handed over: `AdoptMainThread`
 * makes its caller the main thread, and scenes are then built there.
 */
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Core;

public sealed class MainThreadTests
{
    [Fact]
    public async Task A_runtime_made_on_a_worker_is_run_by_the_thread_that_adopts_it()
    {
        using var runtime = await Task.Run(() => new EngineRuntime());
        var ranOn = -1;
        runtime.SceneFlow.Source = new CodeSceneSource().Add("First", scene =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            _ = new SceneNode("built");
            Assert.Same(scene, runtime.ActiveScene);
        });

        Assert.False(runtime.MainThread.IsMainThread);
        // No `await` may come between adoption and `LoadNow`, as the continuation could resume on
        // another thread.
        runtime.AdoptMainThread();

        Assert.True(runtime.MainThread.IsMainThread);
        runtime.SceneFlow.LoadNow("First");
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(0, runtime.MainThread.Pending);
        Assert.True(await Task.Run(() => !runtime.MainThread.IsMainThread));
    }
}
