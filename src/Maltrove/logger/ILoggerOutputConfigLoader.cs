using Maltrove.FilteredLogger.Config;

namespace Maltrove.FilteredLogger;

/// <summary>A source of one output configuration, found by type discovery when the logger is built.</summary>
public interface ILoggerOutputConfigLoader
{
    /// <summary>Raised with the new and the old configuration when the source changed.</summary>
    event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    bool AutogenerateCategories { get; }

    ILoggerOutputConfig? Load();
}
