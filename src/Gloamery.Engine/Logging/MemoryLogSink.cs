/*
 * Appends log entries to one list and locks that list for every read, add and clear, so threads
 * can log while another inspects the result.
 */
namespace Gloamery.Engine;

/// <summary>Keeps every line in memory; tests read it to check what was reported.</summary>
public sealed class MemoryLogSink : IEngineLogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                // Copied under the lock, so a caller can enumerate the result while Write keeps
                // adding.
                return _lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }

    /// <summary>
    /// Searches one snapshot taken through Lines, case-sensitively; an empty fragment matches any
    /// message of that level.
    /// </summary>
    public bool Contains(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }
}
