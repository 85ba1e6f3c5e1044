/*
 * Redirects the engine log to memory and sets whether reported exceptions are thrown or merely
 * logged, so tests can assert on messages. These are process-wide statics: the constructor clears
 * them before attaching its sink, and Dispose restores the console and the default switch.
 */
using Gloamery.Engine;

namespace Maltrove.Tests.Support;

/// <summary>
/// Captures the engine console and resets the framework statics (logger, error switch) around a test.
/// </summary>
public sealed class FrameworkFixture : IDisposable
{
    public FrameworkFixture(bool throwExceptions = false)
    {
        Log.ResetForTests();
        Exceptions.Reset(throwExceptions);
        // Removes the sinks already present, so output goes to the memory sink added next.
        EngineLog.ClearSinks();
        EngineLog.AddSink(Console);
    }

    public MemoryLogSink Console { get; } = new();

    /// <summary>
    /// Filtered anew at each read, so it also shows lines logged since the last look. Copy it to an
    /// array when several positions are compared.
    /// </summary>
    public IEnumerable<string> Errors => Console.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Console.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public IEnumerable<string> Infos => Console.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);

    public void Dispose()
    {
        Log.ResetForTests();
        Exceptions.Reset();
        EngineLog.ResetToConsole();
    }
}
