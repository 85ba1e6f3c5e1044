namespace Gloamery.Engine.Storage;

/// <summary>
/// The file operations the saved-settings store and <see cref="AtomicFile"/> use, so tests can make
/// a write fail at any step (a stand-in for the program being killed mid-flush).
/// </summary>
public interface ISavedSettingsFileSystem
{
    /// <summary>The whole file, or null when there is none.</summary>
    byte[]? ReadAllBytes(string path);

    /// <summary>
    /// Creates a new file for writing. Fails when anything already has the name (a file, or a link,
    /// even one that leads nowhere): nothing is ever written through what was there.
    /// </summary>
    Stream Create(string path);

    /// <summary>Pushes everything written to the stream down to the disk.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames a file to a name that must be free.</summary>
    void Move(string source, string destination);

    /// <summary>Whether a file exists.</summary>
    bool Exists(string path);

    /// <summary>Deletes a file if it exists (a link is removed itself, never what it leads to).</summary>
    void Delete(string path);

    /// <summary>Creates a directory and its parents.</summary>
    void CreateDirectory(string path);

    /// <summary>Flushes a directory's entries (a rename into it) to the disk; answers whether it could.</summary>
    bool FlushDirectory(string path) => AtomicFile.FlushDirectory(path);
}
