using Gloamery.Engine;

namespace Gloamery.Engine.Tests;

/// <summary>Collects engine log lines while alive.</summary>
internal sealed class LogCapture : IEngineLogSink, IDisposable
{
    private readonly List<(EngineLogLevel Level, string Message)> lines = [];

    public LogCapture() => EngineLog.AddSink(this);

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (lines)
            {
                return lines.Where(l => l.Level == EngineLogLevel.Error).Select(l => l.Message).ToList();
            }
        }
    }

    public void Write(EngineLogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public void Dispose() => EngineLog.RemoveSink(this);
}
