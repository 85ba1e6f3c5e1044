namespace Maltrove.Plugins;

/// <summary>The plug-ins module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/pluginsServiceType", "Maltrove.TestPlugins.TestPluginsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = false)]
public interface IPluginsService : ICoreService
{
    /// <summary>Records a tracking event by name.</summary>
    void TrackEvent(string eventName);

    /// <summary>A remote text value the module holds, or nothing.</summary>
    string? GetRemoteString(string key);

    /// <summary>Raised when the module has downloaded new remote values.</summary>
    event Action? RemoteConfigDownloaded;
}
