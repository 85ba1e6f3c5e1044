using Gloamery.Engine;

namespace Maltrove.Engine;

/// <summary>
/// The engine's console as the framework writes to it when the filtered logger is not there
/// (yet): configuration loading, the logger's own bootstrap and the built-in sink.
/// </summary>
internal static class EngineConsole
{
    public static void Info(string message) => EngineLog.Info(message);

    public static void Warning(string message) => EngineLog.Warning(message);

    public static void Error(string message) => EngineLog.Error(message);
}
