/*
 * Reads the logger node from the configuration, keeps it in a static field that ConfigNode and the
 * autogeneration switch read, and passes on its external updates as configuration changes.
 */
using Maltrove.Config;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>The program's output-configuration source: the configuration node "logger".</summary>
public class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    private static LoggerConfiguratorConfigNode? configNode;

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    /// <summary>The node held since the last <see cref="Load"/>.</summary>
    public static LoggerConfiguratorConfigNode? ConfigNode => configNode;

    public bool AutogenerateCategories => configNode?.CurrentSettings.autogenerateCategories ?? false;

    public ILoggerOutputConfig? Load()
    {
        // Drops the old subscription first, so loading the same node again doesn't report each
        // update twice.
        if (configNode is not null)
        {
            configNode.UpdatedExternally -= OnNodeUpdated;
        }

        configNode = ConfigTools.LoadConfig().GetDeserializedPropertyTree<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey);
        if (configNode is not null)
        {
            configNode.UpdatedExternally += OnNodeUpdated;
        }

        return configNode;
    }

    /// <summary>
    /// The node is updated in place, so it is both the new and the old configuration.
    /// </summary>
    private void OnNodeUpdated() => LoggerOutputConfigChangedFrom?.Invoke(configNode, configNode);
}
