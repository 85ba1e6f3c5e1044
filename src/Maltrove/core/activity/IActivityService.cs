namespace Maltrove;

/// <summary>
/// Entry point for the "activity" screen state run by the state and user-interface modules.
/// Neither module exists in this program, so nothing enters or leaves the activity.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/activityModuleType", "Maltrove.ActivityService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IActivityService : ICoreService
{
    bool IsEntered { get; }

    void Enter(bool withTransition, Action<bool>? callback);

    void Enter(bool withTransition);

    void Enter(Action<bool>? callback);

    void Enter();

    void Exit(bool withTransition, Action<bool>? callback);

    void Exit(Action<bool>? callback);

    void Exit(bool withTransition);

    void Exit();
}
