using System.Globalization;
using Gloamery.Engine;

namespace Velmora.Brightloop.Utils;

/// <summary>The SDK's log facade: every method writes to the engine console at info level, whatever its own name says.</summary>
public static class Log
{
    public static void Info(string message) => EngineLog.Info(message);

    public static void InfoFormat(string format, params object?[] args) => EngineLog.Info(Format(format, args));

    public static void Warning(string message) => EngineLog.Info(message);

    public static void WarningFormat(string format, params object?[] args) => EngineLog.Info(Format(format, args));

    public static void Error(string message) => EngineLog.Info(message);

    public static void ErrorFormat(string format, params object?[] args) => EngineLog.Info(Format(format, args));

    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A broken format still reaches the console, as written.
            return format;
        }
    }
}
