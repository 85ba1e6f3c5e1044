using Gloamery.Engine;

namespace Maltrove.FilteredLogger.Output;

/// <summary>A sink of log messages. The message is any object; its text is what is shown.</summary>
public interface ILoggerOutput
{
    void Log(object? message, uint priority, Severity severity, SceneNode? context);

    void Log(object? message, uint priority, Severity severity);
}
