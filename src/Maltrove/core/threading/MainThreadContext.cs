using Gloamery.Engine;

namespace Maltrove.Utility;

/// <summary>
/// Starts asynchronous framework work so that every await in it resumes on the engine's main thread,
/// through the queue the frame loop drains — also when the caller runs outside a frame (the start-up
/// hook) on a thread whose synchronization context belongs to someone else.
/// </summary>
internal static class MainThreadContext
{
    public static Task<T> Run<T>(Func<Task<T>> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var previous = SynchronizationContext.Current;
        var engine = EngineRuntime.HasCurrent ? EngineRuntime.Current.MainThread.Context : null;
        if (engine is null || ReferenceEquals(previous, engine))
        {
            return body();
        }

        SynchronizationContext.SetSynchronizationContext(engine);
        try
        {
            return body();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static Task Run(Func<Task> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Run(async () =>
        {
            await body();
            return true;
        });
    }
}
