using Gloamery.Engine;

namespace Maltrove.FilteredLogger.Output;

/// <summary>Writes Info, Warning and Error messages as lines to the process's standard output.</summary>
public class ConsoleOutput : ILoggerOutput
{
    public virtual void Log(object? message, uint priority, Severity severity, SceneNode? context) => Log(message, priority, severity);

    public virtual void Log(object? message, uint priority, Severity severity)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
        {
            Console.Out.WriteLine(message?.ToString() ?? "null");
        }
    }
}
