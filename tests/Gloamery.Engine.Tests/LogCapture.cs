/*
 * Registers a memory sink with EngineLog on construction and removes it on Dispose, so Errors and
 * Warnings hold only messages logged in between, gathered into a new list at each read.
 */
namespace Gloamery.Engine.Tests;

/// <summary>Collects engine log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink sink = new();

    public LogCapture() => EngineLog.AddSink(sink);

    public IReadOnlyList<string> Errors =>
        sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    public IReadOnlyList<string> Warnings =>
        sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose() => EngineLog.RemoveSink(sink);
}
