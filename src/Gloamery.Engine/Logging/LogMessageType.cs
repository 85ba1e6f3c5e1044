namespace Gloamery.Engine;

/// <summary>What kind of message the engine's console received (see <see cref="EngineLog.MessageReceived"/>).</summary>
public enum LogMessageType
{
    Info = 0,
    Warning = 1,
    Error = 2,

    /// <summary>An exception, logged with its stack trace.</summary>
    Exception = 3,
}
