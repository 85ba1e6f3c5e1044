namespace Gloamery.Engine;

/// <summary>
/// The engine's console. Game code logs here rarely; the engine reports exceptions thrown by
/// callbacks here with their stack trace. Thread-safe.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static IEngineLogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Raised after a line went to the sinks (any thread).</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>
    /// Raised once for every message the console received, after it went to the sinks, on the thread
    /// that logged it (any thread): the message, its stack trace ("" unless it is an exception) and
    /// its type. An exception is one message of type <see cref="LogMessageType.Exception"/>, whose text
    /// is the context and the exception's type and message.
    /// </summary>
    public static event Action<string, string, LogMessageType>? MessageReceived;

    public static void AddSink(IEngineLogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(IEngineLogSink sink)
    {
        lock (Gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Drops every sink, including the console one (tests that want silence).</summary>
    public static void ClearSinks()
    {
        lock (Gate)
        {
            _sinks = [];
        }
    }

    /// <summary>Restores the single console sink.</summary>
    public static void ResetToConsole()
    {
        lock (Gate)
        {
            _sinks = [new ConsoleLogSink()];
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack trace at error level.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = context is null ? exception.ToString() : context + ": " + exception;
        var summary = exception.GetType().FullName + ": " + exception.Message;
        WriteLine(LogLevel.Error, text);
        MessageReceived?.Invoke(context is null ? summary : context + ": " + summary, exception.StackTrace ?? string.Empty, LogMessageType.Exception);
    }

    public static void Write(LogLevel level, string message)
    {
        WriteLine(level, message);
        MessageReceived?.Invoke(message, string.Empty, (LogMessageType)level);
    }

    private static void WriteLine(LogLevel level, string message)
    {
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (IOException)
            {
                // A broken sink (closed pipe, full disk) must not take the game down.
            }
        }

        LineWritten?.Invoke(level, message);
    }
}
