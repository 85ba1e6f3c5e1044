using Maltrove.Logging;
using Maltrove.Plugins;
using Maltrove.States;
using Maltrove.UI;

namespace Maltrove;

/// <summary>
/// The framework's entry point for the "activity" screen state. The state and user-interface modules
/// that run that state are absent from this program, so the service reads its node, reports success,
/// and entering or leaving only answers that nothing happened.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService), typeof(IStateService), typeof(IUIService))]
public class ActivityService : AsyncCoreService, IActivityService
{
    private ActivityConfig? config;
    private Semaphore? entered;

    public bool IsEntered => entered?.IsLocked ?? false;

    public ActivityConfig? Config => config;

    public void Enter(bool withTransition, Action<bool>? callback) => Unavailable("Enter", callback);

    public void Enter(bool withTransition) => Enter(withTransition, null);

    public void Enter(Action<bool>? callback) => Enter(true, callback);

    public void Enter() => Enter(true, null);

    public void Exit(bool withTransition, Action<bool>? callback) => Unavailable("Exit", callback);

    public void Exit(Action<bool>? callback) => Exit(true, callback);

    public void Exit(bool withTransition) => Exit(withTransition, null);

    public void Exit() => Exit(true, null);

    protected override void Initialize(Action<bool> callback)
    {
        config = Core.Config?.GetDeserializedPropertyTree<ActivityConfig>(ActivityConfig.ConfigKey) ?? new ActivityConfig();
        entered = new Semaphore();

        // The state and plug-ins modules would be watched here; neither exists in this program.
        _ = Core.GetService<IStateService>();
        _ = Core.GetService<IPluginsService>();
        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        entered = null;
        callback();
    }

    private static void Unavailable(string operation, Action<bool>? callback)
    {
        Log.WarningFormat("ActivityService.{0}: there is no state module to run the activity state.", operation);
        callback?.Invoke(false);
    }
}
