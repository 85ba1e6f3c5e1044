namespace Maltrove;

/// <summary>
/// Base of asynchronous services: <see cref="Initialize(Action{bool})"/> reports its result through the
/// callback, later or at once, and the base raises the matching event. Each start or stop answers once:
/// a repeated call of the same callback is logged and ignored, so the container never moves on twice.
/// </summary>
public abstract class AsyncCoreService : IAsyncCoreService
{
    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public virtual bool IsInitialized { get; protected set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().Name);
            return;
        }

        WillInitialize?.Invoke();
        var answered = 0;
        Initialize(result =>
        {
            if (Interlocked.Exchange(ref answered, 1) != 0)
            {
                Log.WarningFormat("Service of type '{0}' reported the end of its initialization twice; the second report is ignored.", GetType().Name);
                return;
            }

            IsInitialized = result;
            (result ? InitializationSucceeded : InitializationFailed)?.Invoke();
        });
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().Name);
            IsInitialized = false;
            Deinitialized?.Invoke();
            return;
        }

        WillDeinitialize?.Invoke();
        var answered = 0;
        Deinitialize(() =>
        {
            if (Interlocked.Exchange(ref answered, 1) != 0)
            {
                return;
            }

            IsInitialized = false;
            Deinitialized?.Invoke();
        });
    }

    /// <summary>Starts the service; call <paramref name="callback"/> once with the result (main thread).</summary>
    protected abstract void Initialize(Action<bool> callback);

    /// <summary>Stops the service; call <paramref name="callback"/> once when done (main thread).</summary>
    protected abstract void Deinitialize(Action callback);
}
