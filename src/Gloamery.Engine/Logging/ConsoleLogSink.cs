namespace Gloamery.Engine;

/// <summary>
/// Writes info lines to standard output and warnings and errors to standard error, each entry as one
/// line of bounded length (<see cref="LogText.Line"/>).
/// </summary>
public sealed class ConsoleLogSink : IEngineLogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        writer.WriteLine(prefix + LogText.Line(message));
    }
}
