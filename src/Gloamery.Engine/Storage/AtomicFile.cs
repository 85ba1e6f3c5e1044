namespace Gloamery.Engine.Storage;

/// <summary>
/// Replaces a file whole, so a crash or a power cut at any moment leaves either the old or the new
/// version and never a mix: the bytes go to a temporary file beside it, which is flushed to the disk
/// and renamed over the file; then the folder itself is flushed, so the rename survives a power cut
/// too. One way of doing it for every file the game must not lose (saved settings, pending
/// notifications, the asset cache's sidecars, the installation id).
/// The temporary file has a fresh name each time (".name.xxxxxxxx.tmp", hidden, eight random hex
/// digits) and is always created new: whatever already has that name (a file, a planted link) makes
/// the write fail rather than be written through, and two writes of one file never share one.
/// </summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";
    private const int RandomDigits = 8;

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>, creating the folder
    /// when needed. On failure the exception is thrown, the old file is untouched and the temporary
    /// file (when one was made) is removed.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, ISavedSettingsFileSystem? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        files ??= DiskFileSystem.Instance;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = Path.Combine(folder, TemporaryName(Path.GetFileName(path)));
        files.CreateDirectory(folder);

        // Nothing is ours to remove until the temporary file exists: a failure here leaves what was there.
        var stream = files.Create(temporary);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                files.FlushToDisk(stream);
            }

            files.Replace(temporary, path);
        }
        catch
        {
            try
            {
                files.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Could not remove the unfinished {temporary}: {cleanup.Message}");
            }

            throw;
        }

        // The file is whole either way; a folder that cannot be flushed only loses durability, not data.
        files.FlushDirectory(folder);
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> that a run killed in the middle of a
    /// write left beside it (and the fixed ".tmp" name earlier versions used). Each is unlinked, never
    /// opened, so a link among them goes and what it points at stays. Call it before this process
    /// writes the file; answers how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string path, ISavedSettingsFileSystem? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        files ??= DiskFileSystem.Instance;
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var options = new EnumerationOptions { AttributesToSkip = 0, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseSensitive };
        var removed = 0;
        foreach (var candidate in Directory.EnumerateFiles(folder, "*" + TemporarySuffix, options))
        {
            if (!IsTemporaryOf(name, Path.GetFileName(candidate)))
            {
                continue;
            }

            try
            {
                files.Delete(candidate);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Could not remove the unfinished {candidate}: {e.Message}");
            }
        }

        return removed;
    }

    /// <summary>Whether <paramref name="candidate"/> is a temporary name of the file <paramref name="name"/> (its own or the older fixed one).</summary>
    public static bool IsTemporaryOf(string name, string candidate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(candidate);
        if (candidate == name + TemporarySuffix)
        {
            return true;
        }

        var prefix = "." + name + ".";
        if (candidate.Length != prefix.Length + RandomDigits + TemporarySuffix.Length
            || !candidate.StartsWith(prefix, StringComparison.Ordinal)
            || !candidate.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in candidate.AsSpan(prefix.Length, RandomDigits))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Flushes a folder's entries to the disk; false where the platform cannot or it failed.</summary>
    public static bool FlushDirectory(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        return DirectorySync.Flush(directory);
    }

    // The digits come from a new Guid, which the runtime fills from the system's secure random source
    // without the cryptography library: RandomNumberGenerator loaded it on the first save, about
    // 5.5 MB resident in every start (bench/README.md, the start screen's peak memory).
    private static string TemporaryName(string name) =>
        "." + name + "." + Guid.NewGuid().ToString("N")[..RandomDigits] + TemporarySuffix;
}
