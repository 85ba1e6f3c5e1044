using Gloamery.Engine;

namespace Maltrove.FilteredLogger.Output;

/// <summary>Writes Info, Warning and Error messages to the process's standard output, each as one line of bounded length.</summary>
public class ConsoleOutput : ILoggerOutput
{
    public virtual void Log(object? message, uint priority, Severity severity, SceneNode? context) => Log(message, priority, severity);

    public virtual void Log(object? message, uint priority, Severity severity)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
        {
            Console.Out.WriteLine(LogText.Line(message?.ToString()));
        }
    }
}
