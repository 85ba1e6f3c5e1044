namespace Maltrove.UI;

/// <summary>The user-interface module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/uiModuleType", "Maltrove.UI.UIService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IUIService : ICoreService
{
    /// <summary>Whether this module takes back requests.</summary>
    bool HandlesBackRequests { get; }

    /// <summary>Handles a back request; false when nothing took it.</summary>
    bool HandleBackRequest();
}
