namespace Maltrove.States;

/// <summary>The screen-state machine module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/stateServiceType", "Maltrove.States.StateService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IStateService : ICoreService
{
    /// <summary>Starts the state machine once the container has started.</summary>
    void StartUp();

    /// <summary>Leaves every state; calls <paramref name="callback"/> when done.</summary>
    void ShutDown(Action callback);

    /// <summary>Handles a back request; false when nothing took it.</summary>
    bool HandleBackRequest();
}
