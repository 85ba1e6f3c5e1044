/*
 * Maps the storage operations onto .NET's file classes without state of its own, so one shared
 * instance is enough; AtomicFile falls back to it and calls Create, FlushToDisk and Replace in
 * that order, then FlushDirectory, which comes from the interface's default body.
 */
namespace Gloamery.Engine.Storage;

/// <summary>The real disk behind <see cref="ISavedSettingsFileSystem"/>.</summary>
public sealed class DiskFileSystem : ISavedSettingsFileSystem
{
    /// <summary>The one instance.</summary>
    public static DiskFileSystem Instance { get; } = new();

    private DiskFileSystem()
    {
    }

    /// <inheritdoc />
    public byte[]? ReadAllBytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <inheritdoc />
    public Stream Create(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <inheritdoc />
    public void FlushToDisk(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is FileStream file)
        {
            // A plain Flush only hands the buffered bytes to the operating system; without true, a
            // power cut after the rename could leave the new name on incomplete content.
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    /// <inheritdoc />
    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <inheritdoc />
    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    /// <inheritdoc />
    public bool Exists(string path) => File.Exists(path);

    /// <inheritdoc />
    public void Delete(string path) => File.Delete(path);

    /// <inheritdoc />
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
