using Gloamery.Engine;

namespace Gloamery.Tests.Loading;

/// <summary>
/// Wraps the world's scene source so a background read waits until the test releases it (on the
/// stepped host the read is not ready until then); other loads go through at once.
/// </summary>
internal sealed class HeldSceneSource : ISceneSource, IDisposable
{
    private readonly ISceneSource inner;
    private readonly EngineRuntime runtime;
    private readonly ManualResetEventSlim released = new(false);

    public HeldSceneSource(EngineRuntime runtime)
    {
        this.runtime = runtime;
        inner = runtime.SceneFlow.Source;
        runtime.SceneFlow.Source = this;
    }

    public void Release() => released.Set();

    public bool Exists(string sceneName) => inner.Exists(sceneName);

    public bool IsReady(string sceneName) => released.IsSet;

    public IPreparedScene Prepare(string sceneName)
    {
        if (!runtime.MainThread.IsMainThread)
        {
            released.Wait(TimeSpan.FromSeconds(30));
        }

        return inner.Prepare(sceneName);
    }

    public void Dispose()
    {
        released.Set();
        released.Dispose();
    }
}
