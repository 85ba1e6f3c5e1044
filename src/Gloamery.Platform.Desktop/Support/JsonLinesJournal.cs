using System.Text.Json;
using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// A journal file of one JSON object per line, appended and handed to the operating system per
/// record, so a crash of the game loses at most the line being written, and the next record starts
/// on a line of its own. A journal is a record of what the stand-ins were asked, not the player's
/// progress: it is not forced to the disk line by line (the start writes a few dozen lines on the
/// main thread; saved settings and other files the game must not lose go through
/// <see cref="Gloamery.Engine.Storage.AtomicFile"/>). Every start adds its records, so a journal
/// that has reached <see cref="MaxBytes"/> is moved aside as "NAME-prev.jsonl" (replacing the one
/// there) before the next record, which starts a new file: a journal and the one before it keep the
/// latest records of months of starts in about twice that, never more. Safe from any thread.
/// </summary>
public sealed class JsonLinesJournal
{
    /// <summary>The size past which a journal's next record starts a new file (1 MiB).</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private bool reportedFailure;

    /// <param name="path">The journal file.</param>
    /// <param name="clock">What stamps the records (the runtime's wall clock; the system's when not given).</param>
    public JsonLinesJournal(string path, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        this.clock = clock ?? TimeProvider.System;
    }

    public string Path { get; }

    /// <summary>Where the journal's earlier records are kept once it has been moved aside: "NAME-prev.jsonl" beside it.</summary>
    public string PreviousPath => PreviousFile.PathBeside(Path);

    /// <summary>Appends one record; a "time" member (UTC, ISO 8601) is put first.</summary>
    public void Append(string kind, JsonObject fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var record = new JsonObject { ["time"] = clock.GetUtcNow().UtcDateTime.ToString("O"), ["kind"] = kind };
        foreach (var (key, value) in fields.ToList())
        {
            fields.Remove(key);
            record[key] = value;
        }

        var line = record.ToJsonString() + "\n";
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using var stream = OpenForAppend();
                var torn = EndsInTornLine(stream);
                using var writer = new StreamWriter(stream);

                // A line cut short (a kill, a full disk) is ended first, so this record is not run into it.
                writer.Write(torn ? "\n" + line : line);
                writer.Flush();
            }
            catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
            {
                if (!reportedFailure)
                {
                    reportedFailure = true;
                    EngineLog.Error($"Journal {Path} could not be written: {e.Message}. Its records are lost until the disk recovers.");
                }
            }
        }
    }

    // The journal to append to: a new one once the file has reached the bound and been moved aside.
    private FileStream OpenForAppend()
    {
        var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (!stream.CanSeek || stream.Length < MaxBytes)
        {
            return stream;
        }

        try
        {
            File.Move(Path, PreviousPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A journal that cannot be moved aside keeps its records in the one file, as before.
            return stream;
        }

        stream.Dispose();
        return new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
    }

    // Leaves the stream at its end; whether the last byte before it is not a line break.
    private static bool EndsInTornLine(FileStream stream)
    {
        if (!stream.CanSeek || stream.Length == 0)
        {
            return false;
        }

        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    /// <summary>Every record written so far (tests and tools); broken lines are skipped.</summary>
    public IReadOnlyList<JsonObject> ReadAll()
    {
        lock (gate)
        {
            if (!File.Exists(Path))
            {
                return [];
            }

            var list = new List<JsonObject>();
            foreach (var line in File.ReadAllLines(Path))
            {
                try
                {
                    if (JsonNode.Parse(line) is JsonObject o)
                    {
                        list.Add(o);
                    }
                }
                catch (JsonException)
                {
                    // A torn last line after a crash; the rest stays readable.
                }
            }

            return list;
        }
    }
}
