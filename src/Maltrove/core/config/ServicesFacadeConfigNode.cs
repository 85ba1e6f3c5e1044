namespace Maltrove.Config;

/// <summary>The service container's settings: the node "servicesFacade".</summary>
public class ServicesFacadeConfigNode : ConfigNode
{
    public const string ConfigKey = "servicesFacade";

    /// <summary>Whether the start-up hook starts the container by itself.</summary>
    public bool initializeCoreAutomatically = true;

    /// <summary>Full type name of the remote-configuration handler.</summary>
    public string remoteConfigHandlerTypeName = "Maltrove.Initialization.PluginsRemoteConfigHandler";

    /// <summary>Whether the services start only after the handler has called back.</summary>
    public bool waitForRemoteConfig;

    public ServicesConfig servicesConfig = new();

    /// <summary>Full type names of services whose failed start never fails the start-up.</summary>
    public List<string> ignoredInitializationFailureTypes = [];

    public override string Key => ConfigKey;
}
