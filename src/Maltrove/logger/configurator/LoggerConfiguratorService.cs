using Maltrove.Logging;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>
/// Stands for the filtered logger in the service start-up order (host, activity and input start
/// after it) and exposes the "logger" node. Starting and stopping finish at once.
/// </summary>
[RequiredServices]
public class LoggerConfiguratorService : AsyncCoreService, ILoggerConfiguratorService
{
    /// <summary>The node the logger's loader holds, or nothing.</summary>
    public LoggerConfiguratorConfigNode? LoggerOutputConfig => LoggerConfiguratorOutputLoader.ConfigNode;

    protected override void Initialize(Action<bool> callback) => callback(true);

    protected override void Deinitialize(Action callback) => callback();
}
