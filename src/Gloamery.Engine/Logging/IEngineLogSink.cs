namespace Gloamery.Engine;

/// <summary>Receives engine console lines. Called on whatever thread logged; implementations must be thread-safe.</summary>
public interface IEngineLogSink
{
    void Write(LogLevel level, string message);
}
