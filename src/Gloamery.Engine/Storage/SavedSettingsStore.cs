using System.Globalization;

namespace Gloamery.Engine.Storage;

/// <summary>
/// The player's saved settings for one runtime: a flat store of ints, floats and strings kept in
/// memory and written to "saved-settings.json" in the persistent data directory at the end of
/// every frame that changed them (Cleanup phase, and again after the main-thread queue for changes
/// made by queued callbacks such as web answers), on quit and when the runtime is disposed.
/// Each write goes to a temporary file that is flushed to disk and renamed over the old one, so
/// the file on disk is always a whole old or a whole new version. A file that cannot be read is
/// kept aside under a timestamped name and the store starts from defaults.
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
    private long changes;
    private long written;
    private bool failedSinceLastChange;

    /// <summary>The settings file (absolute).</summary>
    public string FilePath { get; private set; } = "";

    /// <summary>Whether changes are waiting to be written.</summary>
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

    /// <summary>The file operations used from now on (tests inject failures here).</summary>
    public ISavedSettingsFileSystem FileSystem
    {
        get => fileSystem;
        set => fileSystem = value ?? throw new ArgumentNullException(nameof(value));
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

    /// <summary>Writes pending changes now (also retries after a failed write).</summary>
    /// <returns>Whether the file holds every change made so far.</returns>
    public bool Save() => Flush(force: true);

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        FilePath = Path.Combine(runtime.GetModule<AppEnvironmentModule>().Paths.PersistentData, FileName);
        Load();
        hooks.Add(runtime.AddPhaseHandler(FramePhase.Cleanup, FlushAtEndOfFrame, CleanupOrder));
        hooks.Add(runtime.AddPhaseHandler(FramePhase.MainThreadQueue, FlushAtEndOfFrame, CleanupOrder));
        runtime.Quitting += FlushOnQuit;
    }

    /// <inheritdoc />
    protected internal override void Detach()
    {
        Runtime.Quitting -= FlushOnQuit;

        foreach (var hook in hooks)
        {
            hook.Dispose();
        }

        hooks.Clear();

        Flush(force: true);
    }

    private void FlushAtEndOfFrame() => Flush(force: false);

    private void FlushOnQuit() => Flush(force: true);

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

    private bool Flush(bool force)
    {
        byte[] bytes;
        long version;
        lock (gate)
        {
            if (changes == written)
            {
                return true;
            }

            // After a failure, wait for the next change (or an explicit save) instead of retrying every frame.
            if (failedSinceLastChange && !force)
            {
                return false;
            }

            bytes = SavedSettingsFile.Write(values);
            version = changes;
        }

        var ok = WriteWhole(bytes);
        lock (gate)
        {
            if (ok)
            {
                written = Math.Max(written, version);
            }
            else
            {
                failedSinceLastChange = true;
            }

            return ok && written == changes;
        }
    }

    private bool WriteWhole(byte[] bytes)
    {
        var temp = FilePath + ".tmp";
        try
        {
            fileSystem.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = fileSystem.Create(temp))
            {
                stream.Write(bytes);
                fileSystem.FlushToDisk(stream);
            }

            fileSystem.Replace(temp, FilePath);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"Could not save settings to {FilePath}: {e.Message}. The previous file is unchanged; " +
                "the changes stay in memory and are written with the next change or on quit.");
            try
            {
                fileSystem.Delete(temp);
            }
            catch (Exception cleanup)
            {
                EngineLog.Warning($"Could not remove the unfinished {temp}: {cleanup.Message}");
            }

            return false;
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
            SetAside(string.Join("; ", problems), move: false);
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
