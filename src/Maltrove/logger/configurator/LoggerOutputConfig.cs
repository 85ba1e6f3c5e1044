namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>Older name of the logger node.</summary>
public class LoggerOutputConfig : LoggerConfiguratorConfigNode
{
}
