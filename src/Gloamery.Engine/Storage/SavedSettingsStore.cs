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
/// whole old or a whole new version, each one the values at the end of a frame. A file that cannot
/// be read is kept aside under a timestamped name and the store starts from defaults.
/// </summary>
public sealed class SavedSettingsStore : EngineModule
{
    /// <summary>The file name inside the persistent data directory.</summary>
    public const string FileName = "saved-settings.json";

    /// <summary>Runs after the other Cleanup work (deferred destroys), so settings saved in destroy callbacks go out in the same frame.</summary>
    public const int CleanupOrder = 10_000;

    private readonly object gate = new();
    private Dictionary<string, SavedValue> values = new(StringComparer.Ordinal);
    private ISavedSettingsFileSystem fileSystem = DiskFileSystem.Instance;
    private readonly List<IDisposable> hooks = [];

    // Versions count changes: the last made, the last handed to the writer, the last on the disk.
    private long changes;
    private long handed;
    private long written;
    private bool failedSinceLastChange;

    // The frame's values waiting for the writer (the newest replaces an older one not yet taken).
    private KeyValuePair<string, SavedValue>[]? pending;
    private long pendingVersion;
    private bool writerRunning;
    private string? writerFailure;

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

    /// <summary>The file operations used from now on (tests inject failures here); waits for a write on its way.</summary>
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

    /// <summary>Stores a string under the key (replacing a value of any kind).</summary>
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
            if (values.Remove(key))
            {
                Changed();
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0)
            {
                values.Clear();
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
        KeyValuePair<string, SavedValue>[] entries;
        long version;
        lock (gate)
        {
            WaitForWriter(Timeout.InfiniteTimeSpan);
            Log(TakeWriterFailure());
            if (changes == written)
            {
                return true;
            }

            entries = values.ToArray();
            version = changes;
            handed = Math.Max(handed, version);

            // This thread is the writer until it is done, so two writes never share the temporary file.
            writerRunning = true;
        }

        var failure = WriteWhole(entries);
        bool whole;
        lock (gate)
        {
            writerRunning = false;
            Monitor.PulseAll(gate);
            Settle(version, failure);
            whole = written == changes;
        }

        Log(failure);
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
        string? failure;
        lock (gate)
        {
            idle = WaitForWriter(timeout);
            failure = TakeWriterFailure();
        }

        Log(failure);
        return idle;
    }

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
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
        string? failure;
        lock (gate)
        {
            failure = TakeWriterFailure();
            HandOver();
        }

        Log(failure);
    }

    // Under the gate.
    private void HandOver()
    {
        // After a failure, wait for the next change (or an explicit save) instead of retrying every frame.
        if (changes == handed || failedSinceLastChange)
        {
            return;
        }

        pending = values.ToArray();
        pendingVersion = changes;
        handed = changes;
        if (!writerRunning)
        {
            writerRunning = true;
            ThreadPool.UnsafeQueueUserWorkItem(static store => store.RunWriter(), this, preferLocal: false);
        }
    }

    // The background writer: writes the newest frame handed to it until none is waiting.
    private void RunWriter()
    {
        while (true)
        {
            KeyValuePair<string, SavedValue>[] entries;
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

            var failure = WriteWhole(entries);
            lock (gate)
            {
                Settle(version, failure);
                writerFailure = failure ?? writerFailure;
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

    // Under the gate: the writer's failure, to be logged by the main thread (the log's listeners expect it) outside the gate.
    private string? TakeWriterFailure()
    {
        var failure = writerFailure;
        writerFailure = null;
        return failure;
    }

    private static void Log(string? failure)
    {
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
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            values[key] = value;
            Changed();
        }
    }

    private void Changed()
    {
        changes++;
        failedSinceLastChange = false;
    }

    // Serializes and writes one version; the failure's log line, or null when it is on the disk.
    private string? WriteWhole(KeyValuePair<string, SavedValue>[] entries)
    {
        try
        {
            AtomicFile.Write(FilePath, SavedSettingsFile.Write(entries), files: fileSystem);
            return null;
        }
        catch (Exception e)
        {
            return $"Could not save settings to {FilePath}: {e.Message}. The previous file is unchanged; " +
                "the changes stay in memory and are written with the next change or on quit.";
        }
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = fileSystem.ReadAllBytes(FilePath);
        }
        catch (Exception e)
        {
            // Never write over a file we could not read: it may hold the player's progress.
            SetAside($"it could not be read ({e.Message})", move: true);
            return;
        }

        if (bytes is null)
        {
            return;
        }

        var read = SavedSettingsFile.Read(bytes, out var fatal, out var problems);
        if (read is null)
        {
            SetAside(fatal, move: true);
            return;
        }

        values = read;
        if (problems.Count > 0)
        {
            // Keep what could be read; keep a copy of the original so nothing is lost for good.
            SetAside(LogText.Some(problems, "; ", shown: 3), move: false);
        }
    }

    private void SetAside(string reason, bool move)
    {
        var stamp = Runtime.TimeProvider.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var i = 2; fileSystem.Exists(target) && i < 100; i++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{i}";
        }

        try
        {
            if (move)
            {
                fileSystem.Move(FilePath, target);
            }
            else
            {
                fileSystem.Copy(FilePath, target);
            }

            EngineLog.Error(move
                ? $"Saved settings {FilePath} were unusable: {reason}. The file was kept as {target}; starting from defaults."
                : $"Saved settings {FilePath} had unusable entries: {reason}. Those entries were skipped; the original was copied to {target}.");
        }
        catch (Exception e)
        {
            EngineLog.Error($"Saved settings {FilePath} were unusable: {reason}; keeping them aside as {target} failed too ({e.Message}). " +
                "Starting from defaults; the next save replaces the file.");
        }
    }
}
