using System.Globalization;
using System.Text;
using Gloamery.Engine.Storage;

namespace Gloamery.Engine;

/// <summary>
/// Appends every console line, with its time and level, to a log file (flushed per line, so a crash
/// keeps what came before it), each entry on one line of bounded length (<see cref="LogText.Line"/>).
/// Opening a new log keeps the previous run's file beside it as "NAME-prev.log". A file that cannot
/// be written (a full disk, a drive gone, the limit on a file's size) costs its lines, never the game: the first failure is said
/// once on standard error, and closing the log at quit never throws. Thread-safe.
/// </summary>
public sealed class FileLogSink : IEngineLogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter _failures;
    private StreamWriter? _writer;
    private bool _failureReported;

    private FileLogSink(string path, Stream stream, TextWriter failures)
    {
        Path = path;
        _failures = failures;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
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
            File.Move(path, PreviousFile.PathBeside(path), overwrite: true);
        }

        return new FileLogSink(path, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), Console.Error);
    }

    /// <summary>
    /// A log on a stream the caller opened (a device, a pipe), named <paramref name="path"/> in what it
    /// says; its first failure to write is said on <paramref name="failures"/> (standard error unless given).
    /// </summary>
    public static FileLogSink OnStream(string path, Stream stream, TextWriter? failures = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(stream);
        return new FileLogSink(path, stream, failures ?? Console.Error);
    }

    public void Write(LogLevel level, string message)
    {
        Exception? failed = null;
        lock (_gate)
        {
            try
            {
                _writer?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z {level,-7} {LogText.Line(message)}"));
            }
            catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
            {
                failed = FirstFailure(e);
            }
        }

        Report(failed);
    }

    /// <summary>Closes the file; what could not be written by now is lost, and said so once.</summary>
    public void Dispose()
    {
        Exception? failed = null;
        lock (_gate)
        {
            try
            {
                // The writer hands its last bytes to the file and closes it even when that fails.
                _writer?.Dispose();
            }
            catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
            {
                failed = FirstFailure(e);
            }
            finally
            {
                _writer = null;
            }
        }

        Report(failed);
    }

    // Under the gate: the failure to report, or null when one was reported already.
    private Exception? FirstFailure(Exception e)
    {
        if (_failureReported)
        {
            return null;
        }

        _failureReported = true;
        return e;
    }

    // Outside the gate: the console has its own lock, and a thread holding it may be logging here.
    private void Report(Exception? failed)
    {
        if (failed is null)
        {
            return;
        }

        try
        {
            _failures.WriteLine($"error: The log file {Path} could not be written ({failed.Message}); lines from here on may be missing from it, the console has them.");
            _failures.Flush();
        }
        catch (IOException)
        {
            // Standard error is gone too: there is nowhere left to say it.
        }
    }
}
