using System.Globalization;

namespace Gloamery.Engine.Storage;

/// <summary>
/// The player's saved settings for one runtime: a flat store of ints, floats and strings kept in
/// memory and written to "saved-settings.json" in the persistent data directory behind the frame.
/// At the end of every frame that changed them (Cleanup phase, and again after the main-thread queue
/// for changes made by queued callbacks such as web answers) the frame's values are handed to a
/// background writer, so the main thread never waits on the disk; changes handed while a write is
/// on its way are coalesced into the next one. A change is confirmed (on the disk, surviving a kill)
/// once <see cref="HasUnsavedChanges"/> reads false or <see cref="Save"/> answered true: the write
/// that carries a frame's changes starts when that frame ends, or as soon as the write before it is
/// done. <see cref="Save"/>, quit and disposing the runtime write synchronously.
/// Each write replaces the file whole (<see cref="AtomicFile"/>), so the file on disk is always a
/// whole old or a whole new version, each one the values at the end of a frame. A failed write is
/// logged and tried again with the next change, an explicit save, after
/// <see cref="RetryAfterFailure"/> of wall-clock time, and on quit.
/// A file that cannot be read is renamed aside under a timestamped name and the store starts from
/// defaults; a file with some unusable entries keeps the rest, and a whole copy of it is kept aside.
/// Until that copy or rename has succeeded (a full disk), nothing is written over the original.
/// No value is taken (or read) that would make the file larger than a saves file may be (see
/// <see cref="SavedSettingsFile.MaxBytes"/>), so every value held can be written back.
/// What the file holds besides this store's kinds of entry (a section a newer build of the game
/// writes) is kept as it was read and written back with every save, so going back to that build
/// finds it; only <see cref="DeleteAll"/> removes it.
/// </summary>
public sealed class SavedSettingsStore : EngineModule
{
    /// <summary>The file name inside the persistent data directory.</summary>
    public const string FileName = "saved-settings.json";

    /// <summary>Runs after the other Cleanup work (deferred destroys), so settings saved in destroy callbacks go out in the same frame.</summary>
    public const int CleanupOrder = 10_000;

    /// <summary>How long after a failed write, with nothing changed since, the store writes again on its own.</summary>
    public static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private Dictionary<string, SavedValue> values = new(StringComparer.Ordinal);

    // The file's top-level members that are none of this store's sections, each as its JSON.
    private KeyValuePair<string, byte[]>[] others = [];
    private long size = SavedSettingsFile.EmptyBytes;
    private ISavedSettingsFileSystem fileSystem = DiskFileSystem.Instance;
    private readonly List<IDisposable> hooks = [];

    // Versions count changes: the last made, the last handed to the writer, the last on the disk.
    private long changes;
    private long handed;
    private long written;
    private bool failedSinceLastChange;
    private DateTimeOffset? failureSeenAt;

    // The frame's values waiting for the writer (the newest replaces an older one not yet taken).
    private Snapshot? pending;
    private long pendingVersion;
    private bool writerRunning;
    private readonly List<(LogLevel Level, string Text)> writerLines = [];

    // The unusable file found at load, still to be set aside before anything is written over it.
    // Only the one thread writing at the time touches it (writes never overlap).
    private SetAsideJob? unsetAside;

    /// <summary>The settings file (absolute).</summary>
    public string FilePath { get; private set; } = "";

    /// <summary>Whether changes are not on the disk yet (waiting for the frame's end, the writer, or a retry after a failed write).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return changes != written;
            }
        }
    }

    /// <summary>
    /// The file operations used from now on (tests inject failures here; to fail the first read too,
    /// set <see cref="EngineOptions.SavedSettingsFileSystem"/>); waits for a write on its way.
    /// </summary>
    public ISavedSettingsFileSystem FileSystem
    {
        get => fileSystem;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (gate)
            {
                WaitForWriter(Timeout.InfiniteTimeSpan);
                fileSystem = value;
            }
        }
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SavedValueKind.Int, out var v) ? v.Int : defaultValue;

    /// <summary>The stored float, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SavedValueKind.Float, out var v) ? v.Float : defaultValue;

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SavedValueKind.String, out var v) ? v.Text! : defaultValue;

    /// <summary>Stores an int under the key (replacing a value of any kind).</summary>
    public void SetInt(string key, int value) => Set(key, SavedValue.Of(value));

    /// <summary>Stores a float under the key (replacing a value of any kind).</summary>
    public void SetFloat(string key, float value) => Set(key, SavedValue.Of(value));

    /// <summary>
    /// Stores a string under the key (replacing a value of any kind). A text that would make the file
    /// larger than a saves file may be is not taken: an error is logged and the key keeps its value.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SavedValue.Of(value));
    }

    /// <summary>Whether the key holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key, out var old))
            {
                size -= SavedSettingsFile.SizeOf(key, old);
                Changed();
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0 || others.Length > 0)
            {
                values.Clear();
                others = [];
                size = SavedSettingsFile.EmptyBytes;
                Changed();
            }
        }
    }

    /// <summary>
    /// Writes pending changes now, on this thread, after the write on its way (also retries after a
    /// failed write).
    /// </summary>
    /// <returns>Whether the file holds every change made so far.</returns>
    public bool Save()
    {
        Snapshot entries;
        long version;
        List<(LogLevel, string)>? lines;
        lock (gate)
        {
            WaitForWriter(Timeout.InfiniteTimeSpan);
            lines = TakeWriterLines();
            if (changes == written)
            {
                Log(lines);
                return true;
            }

            entries = new Snapshot(values.ToArray(), others);
            version = changes;
            handed = Math.Max(handed, version);

            // This thread is the writer until it is done, so two writes never overlap.
            writerRunning = true;
        }

        var failure = WriteWhole(entries, out var note);
        bool whole;
        lock (gate)
        {
            writerRunning = false;
            Settle(version, failure);
            whole = written == changes;

            // A frame that ended while this thread wrote (a save off the main thread) left its values
            // waiting: the writer takes them now unless this write already carried them.
            if (pending is not null && pendingVersion <= written)
            {
                pending = null;
            }

            if (pending is not null)
            {
                StartWriter();
            }

            Monitor.PulseAll(gate);
        }

        Log(lines);
        Log(note, failure);
        return whole;
    }

    /// <summary>
    /// Waits until the background writer has written everything handed to it so far (tools and
    /// tests; the game never needs to). Failures are logged here.
    /// </summary>
    /// <returns>Whether the writer finished within <paramref name="timeout"/>.</returns>
    public bool WaitForWrites(TimeSpan timeout)
    {
        bool idle;
        List<(LogLevel, string)>? lines;
        lock (gate)
        {
            idle = WaitForWriter(timeout);
            lines = TakeWriterLines();
        }

        Log(lines);
        return idle;
    }

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        fileSystem = runtime.Options.SavedSettingsFileSystem ?? DiskFileSystem.Instance;
        FilePath = Path.Combine(runtime.GetModule<AppEnvironmentModule>().Paths.PersistentData, FileName);
        Load();
        hooks.Add(runtime.AddPhaseHandler(FramePhase.Cleanup, HandOverAtEndOfFrame, CleanupOrder));
        hooks.Add(runtime.AddPhaseHandler(FramePhase.MainThreadQueue, HandOverAtEndOfFrame, CleanupOrder));
        runtime.Quitting += SaveOnQuit;
    }

    /// <inheritdoc />
    protected internal override void Detach()
    {
        Runtime.Quitting -= SaveOnQuit;

        foreach (var hook in hooks)
        {
            hook.Dispose();
        }

        hooks.Clear();

        Save();
    }

    private void SaveOnQuit() => Save();

    private void HandOverAtEndOfFrame()
    {
        List<(LogLevel, string)>? lines;
        lock (gate)
        {
            lines = TakeWriterLines();
            RetryWhenDue();
            HandOver();
        }

        Log(lines);
    }

    // Under the gate: a write that failed with nothing changed since is handed over again once
    // RetryAfterFailure has passed since a frame first saw the failure.
    private void RetryWhenDue()
    {
        if (!failedSinceLastChange || writerRunning)
        {
            return;
        }

        var now = Runtime.TimeProvider.GetUtcNow();
        failureSeenAt ??= now;
        if (now - failureSeenAt.Value >= RetryAfterFailure)
        {
            failedSinceLastChange = false;
            failureSeenAt = null;
            handed = written;
        }
    }

    // Under the gate.
    private void HandOver()
    {
        // After a failure, wait for the next change, a retry or an explicit save instead of trying every frame.
        if (changes == handed || failedSinceLastChange)
        {
            return;
        }

        pending = new Snapshot(values.ToArray(), others);
        pendingVersion = changes;
        handed = changes;
        if (!writerRunning)
        {
            StartWriter();
        }
    }

    // Under the gate, with no writer running.
    private void StartWriter()
    {
        writerRunning = true;
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.RunWriter(), this, preferLocal: false);
    }

    // The background writer: writes the newest frame handed to it until none is waiting.
    private void RunWriter()
    {
        while (true)
        {
            Snapshot entries;
            long version;
            lock (gate)
            {
                if (pending is null)
                {
                    writerRunning = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                entries = pending;
                version = pendingVersion;
                pending = null;
            }

            var failure = WriteWhole(entries, out var note);
            lock (gate)
            {
                Settle(version, failure);
                if (note is not null)
                {
                    writerLines.Add((LogLevel.Warning, note));
                }

                if (failure is not null)
                {
                    writerLines.Add((LogLevel.Error, failure));
                }
            }
        }
    }

    // Under the gate: waits for the writer to go idle; false when the time ran out.
    private bool WaitForWriter(TimeSpan timeout)
    {
        var deadline = timeout == Timeout.InfiniteTimeSpan ? DateTime.MaxValue : DateTime.UtcNow + timeout;
        while (writerRunning)
        {
            var left = deadline == DateTime.MaxValue ? Timeout.InfiniteTimeSpan : deadline - DateTime.UtcNow;
            if (left != Timeout.InfiniteTimeSpan && left <= TimeSpan.Zero)
            {
                return false;
            }

            Monitor.Wait(gate, left);
        }

        return true;
    }

    // Under the gate: records the outcome of writing the values of a version.
    private void Settle(long version, string? failure)
    {
        if (failure is null)
        {
            written = Math.Max(written, version);
        }
        else if (version == changes)
        {
            failedSinceLastChange = true;
        }
    }

    // Under the gate: what the writer has to say, to be logged by the main thread (the log's listeners expect it) outside the gate.
    private List<(LogLevel, string)>? TakeWriterLines()
    {
        if (writerLines.Count == 0)
        {
            return null;
        }

        var lines = new List<(LogLevel, string)>(writerLines);
        writerLines.Clear();
        return lines;
    }

    private static void Log(List<(LogLevel Level, string Text)>? lines)
    {
        if (lines is null)
        {
            return;
        }

        foreach (var (level, text) in lines)
        {
            EngineLog.Write(level, text);
        }
    }

    private static void Log(string? note, string? failure)
    {
        if (note is not null)
        {
            EngineLog.Warning(note);
        }

        if (failure is not null)
        {
            EngineLog.Error(failure);
        }
    }

    private bool TryGet(string key, SavedValueKind kind, out SavedValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, SavedValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        long grown;
        lock (gate)
        {
            var had = values.TryGetValue(key, out var old);
            if (had && old == value)
            {
                return;
            }

            grown = size - (had ? SavedSettingsFile.SizeOf(key, old) : 0) + SavedSettingsFile.SizeOf(key, value);
            if (grown <= SavedSettingsFile.MaxBytes)
            {
                values[key] = value;
                size = grown;
                Changed();
                return;
            }
        }

        // Taken, it would make every later write fail and lose everything after it.
        EngineLog.Error($"Saved setting \"{LogText.Outside(key)}\" was not stored: with its {key.Length + (value.Text?.Length ?? 0)} characters " +
            $"the saves file could grow past the {SavedSettingsFile.MaxBytes / (1024 * 1024)} MiB it may hold. The key keeps the value it had.");
    }

    private void Changed()
    {
        changes++;
        failedSinceLastChange = false;
        failureSeenAt = null;
    }

    // Sets aside the unusable file when that is still to do, then writes one version whole; the
    // failure's log line, or null when it is on the disk. The note says when the file was set aside.
    private string? WriteWhole(Snapshot entries, out string? note)
    {
        note = null;
        if (unsetAside is { } job)
        {
            if (!TrySetAside(job, out var target, out var error))
            {
                return $"Could not save settings to {FilePath}: the unusable file found at the start could still not be set aside as {target} ({error}), " +
                    "so nothing is written over it; the changes stay in memory and are written with the next change, a retry or on quit.";
            }

            unsetAside = null;
            note = $"Saved settings {FilePath}: the unusable file found at the start is set aside as {target} now; saving goes on.";
        }

        try
        {
            AtomicFile.Write(FilePath, SavedSettingsFile.Write(entries.Values, entries.Others), fileSystem);
            return null;
        }
        catch (Exception e)
        {
            return $"Could not save settings to {FilePath}: {e.Message}. The previous file is unchanged; " +
                "the changes stay in memory and are written with the next change, a retry or on quit.";
        }
    }

    private void Load()
    {
        try
        {
            AtomicFile.RemoveLeftovers(FilePath, fileSystem);
        }
        catch (Exception e)
        {
            // Leftovers only take room; the start goes on.
            EngineLog.Warning($"Could not look for unfinished saves beside {FilePath}: {e.Message}");
        }

        byte[]? bytes;
        try
        {
            bytes = fileSystem.ReadAllBytes(FilePath);
        }
        catch (Exception e)
        {
            // Never write over a file we could not read: it may hold the player's progress.
            SetAsideAtStart(new SetAsideJob($"it could not be read ({e.Message})", Stamp(), Copy: null));
            return;
        }

        if (bytes is null)
        {
            return;
        }

        var read = SavedSettingsFile.Read(bytes, out var fatal, out var problems, out var readSize, out var readOthers);
        if (read is null)
        {
            SetAsideAtStart(new SetAsideJob(fatal, Stamp(), Copy: null));
            return;
        }

        values = read;
        others = readOthers;
        size = readSize;
        if (problems.Count > 0)
        {
            // Keep what could be read, and a whole copy of the original so nothing is lost for good.
            SetAsideAtStart(new SetAsideJob(LogText.Some(problems, "; ", shown: 3), Stamp(), Copy: bytes));
        }
    }

    private string Stamp() =>
        Runtime.TimeProvider.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private void SetAsideAtStart(SetAsideJob job)
    {
        var done = TrySetAside(job, out var target, out var error);
        var copy = job.Copy is not null;
        if (!done)
        {
            unsetAside = job;
        }

        EngineLog.Error((copy, done) switch
        {
            (false, true) => $"Saved settings {FilePath} were unusable: {job.Reason}. The file was set aside as {target}; starting from defaults.",
            (false, false) => $"Saved settings {FilePath} were unusable: {job.Reason}. Setting the file aside as {target} failed ({error}), " +
                "so it stays where it is and nothing is saved over it until it can be set aside; starting from defaults.",
            (true, true) => $"Saved settings {FilePath} had unusable entries: {job.Reason}. Those entries were skipped; the original was copied whole to {target}.",
            (true, false) => $"Saved settings {FilePath} had unusable entries: {job.Reason}. Those entries were skipped; copying the original whole to {target} failed ({error}), " +
                "so it stays as it is and nothing is saved over it until a whole copy is kept.",
        });
    }

    // Renames the unusable file aside, or writes the whole copy of one with unusable entries, under a free name.
    private bool TrySetAside(SetAsideJob job, out string target, out string error)
    {
        target = $"{FilePath}.corrupt-{job.Stamp}";
        error = "";
        try
        {
            for (var i = 2; fileSystem.Exists(target); i++)
            {
                target = $"{FilePath}.corrupt-{job.Stamp}-{i.ToString(CultureInfo.InvariantCulture)}";
            }

            if (job.Copy is { } bytes)
            {
                // Through a temporary file: a copy cut short by a full disk is never left as the copy.
                AtomicFile.Write(target, bytes, fileSystem);
            }
            else if (fileSystem.Exists(FilePath))
            {
                // A rename needs no room on the disk.
                fileSystem.Move(FilePath, target);
            }

            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the original stays where it is and is not written over.
            error = e.Message;
            return false;
        }
    }

    /// <summary>The values of one version, and the members of the file kept beside them, as one write takes them.</summary>
    private sealed record Snapshot(KeyValuePair<string, SavedValue>[] Values, KeyValuePair<string, byte[]>[] Others);

    /// <summary>An unusable file to keep: moved aside whole, or (entries skipped) copied from its bytes.</summary>
    private sealed record SetAsideJob(string Reason, string Stamp, byte[]? Copy);
}
