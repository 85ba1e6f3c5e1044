/*
 * Picks the engine log call by exact severity, so a combined value such as Info | Warning (3)
 * matches no case. The overload with a context ignores it and calls the other, so overriding that
 * one changes both.
 */
using Gloamery.Engine;

namespace Maltrove.FilteredLogger.Output;

/// <summary>Writes Info, Warning and Error messages unchanged to the engine's console; other values write nothing.</summary>
public class EngineOutput : ILoggerOutput
{
    public virtual void Log(object? message, uint priority, Severity severity, SceneNode? context) => Log(message, priority, severity);

    public virtual void Log(object? message, uint priority, Severity severity)
    {
        // A null message is written as the word null.
        string text = message?.ToString() ?? "null";
        switch (severity)
        {
            case Severity.Info:
                EngineLog.Info(text);
                break;
            case Severity.Warning:
                EngineLog.Warning(text);
                break;
            case Severity.Error:
                EngineLog.Error(text);
                break;
        }
    }
}
