using Gloamery.Engine;

namespace Maltrove.CrossPromo;

/// <summary>
/// Starts asynchronous work of the module so that every await in it resumes on the engine's main
/// thread, also when the caller runs outside a frame (the service framework starts before the first
/// scene, where no synchronization context is installed yet).
/// </summary>
internal static class MainThreadFlow
{
    public static Task Run(Func<Task> flow)
    {
        var previous = SynchronizationContext.Current;
        var main = EngineRuntime.HasCurrent ? EngineRuntime.Current.MainThread.Context : null;
        if (main is null || ReferenceEquals(previous, main))
        {
            return flow();
        }

        SynchronizationContext.SetSynchronizationContext(main);
        try
        {
            return flow();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static Task<T> Run<T>(Func<Task<T>> flow)
    {
        Task<T>? started = null;
        Run(() =>
        {
            started = flow();
            return started;
        });
        return started!;
    }
}
