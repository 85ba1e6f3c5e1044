using System.Globalization;
using System.Text;

namespace Gloamery.Engine;

/// <summary>
/// Appends every console line, with its time and level, to a log file (flushed per line, so a crash
/// keeps what came before it). Opening a new log keeps the previous run's file beside it as
/// "NAME-prev.log". Thread-safe.
/// </summary>
public sealed class FileLogSink : IEngineLogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    private FileLogSink(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    /// <summary>Starts the log <paramref name="fileName"/> in <paramref name="directory"/> (created when missing).</summary>
    /// <exception cref="IOException">The folder or file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file cannot be written.</exception>
    public static FileLogSink Open(string directory, string fileName = "gloamery.log")
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        Directory.CreateDirectory(directory);
        var path = System.IO.Path.Combine(directory, fileName);
        if (File.Exists(path))
        {
            var previous = System.IO.Path.Combine(directory, System.IO.Path.GetFileNameWithoutExtension(fileName) + "-prev" + System.IO.Path.GetExtension(fileName));
            File.Move(path, previous, overwrite: true);
        }

        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new FileLogSink(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _writer?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z {level,-7} {message}"));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
