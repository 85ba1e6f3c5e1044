namespace Gloamery.Engine.Storage;

/// <summary>
/// Replaces a file whole, so a crash or a power cut at any moment leaves either the old or the new
/// version and never a mix: the bytes go to a temporary file beside it, which is flushed to the disk
/// and renamed over the file; then the folder itself is flushed, so the rename survives a power cut
/// too. One way of doing it for every file the game must not lose (saved settings, pending
/// notifications, the asset cache's sidecars).
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/> through
    /// <paramref name="temporaryPath"/> (in the same folder; default: the path plus ".tmp"), creating
    /// the folder when needed. On failure the exception is thrown, the old file is untouched and the
    /// temporary file is removed.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? temporaryPath = null, ISavedSettingsFileSystem? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        files ??= DiskFileSystem.Instance;
        var temporary = temporaryPath ?? path + ".tmp";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            files.CreateDirectory(folder);
            using (var stream = files.Create(temporary))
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

    /// <summary>Flushes a folder's entries to the disk; false where the platform cannot or it failed.</summary>
    public static bool FlushDirectory(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        return DirectorySync.Flush(directory);
    }
}
