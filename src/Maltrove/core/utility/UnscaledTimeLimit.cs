using System.Collections;
using Gloamery.Engine;

namespace Maltrove.Utility;

/// <summary>
/// A time limit on the host's unscaled clock: it runs on while game time is stopped, and headless
/// hosts step through it frame by frame instead of sleeping. Main thread.
/// </summary>
public static class UnscaledTimeLimit
{
    /// <summary>
    /// Calls <paramref name="onExpiry"/> once, on the main thread, after <paramref name="seconds"/> of
    /// real time, unless the returned handle is disposed first.
    /// </summary>
    public static IDisposable Start(float seconds, Action onExpiry)
    {
        ArgumentNullException.ThrowIfNull(onExpiry);
        var routine = EngineRuntime.Current.StartRoutine(Expire(seconds, onExpiry));
        return new Handle(routine);
    }

    private static IEnumerator Expire(float seconds, Action onExpiry)
    {
        yield return new WaitRealSeconds(seconds);
        try
        {
            onExpiry();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("A time-limit handler failed: {0}", e);
        }
    }

    private sealed class Handle(Routine routine) : IDisposable
    {
        public void Dispose() => routine.Stop();
    }
}
