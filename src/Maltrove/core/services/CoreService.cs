namespace Maltrove;

/// <summary>
/// Base of synchronous services: the container calls <see cref="ICoreServiceBase.Initialize"/>, which
/// runs <see cref="Initialize"/> once and marks the service started; a service therefore reports
/// success unless its <see cref="Initialize"/> throws.
/// </summary>
public abstract class CoreService : ICoreService
{
    public virtual bool IsInitialized { get; protected set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().Name);
            return;
        }

        Initialize();
        IsInitialized = true;
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().Name);
            return;
        }

        Deinitialize();
        IsInitialized = false;
    }

    /// <summary>Starts the service; runs once per start, on the main thread.</summary>
    protected abstract void Initialize();

    /// <summary>Stops the service; runs once per stop, on the main thread.</summary>
    protected abstract void Deinitialize();
}
