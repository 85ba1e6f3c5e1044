namespace Maltrove.Plugins;

/// <summary>The plug-ins module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/pluginsServiceType", "Maltrove.TestPlugins.TestPluginsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = false)]
public interface IPluginsService : ICoreService
{
    /// <summary>Records a tracking event by name.</summary>
    void TrackEvent(string eventName);
}
