namespace Maltrove.Config;

/// <summary>The node "PluginsRemoteHandlerConfig": the remote key that carries configuration patches.</summary>
public class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string ConfigKey = "PluginsRemoteHandlerConfig";

    public string coreDiffKey = "CORE_CONFIG_DIFF";

    public override string Key => ConfigKey;
}
