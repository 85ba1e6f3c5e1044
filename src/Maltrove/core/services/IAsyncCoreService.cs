namespace Maltrove;

/// <summary>A service that reports the end of its start and stop later, through events.</summary>
public interface IAsyncCoreService : ICoreService
{
    event Action? WillInitialize;

    event Action? InitializationSucceeded;

    event Action? InitializationFailed;

    event Action? WillDeinitialize;

    event Action? Deinitialized;
}
