namespace Maltrove;

/// <summary>What the service container calls on every service. Main thread.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}
