using Gloamery.Engine.Storage;

namespace Gloamery.SaveKill;

/// <summary>The careless way to save: the temporary file is the file itself, so a kill can leave it cut short.</summary>
internal sealed class InPlaceFileSystem(string target) : ISavedSettingsFileSystem
{
    private readonly ISavedSettingsFileSystem disk = DiskFileSystem.Instance;

    public byte[]? ReadAllBytes(string path) => disk.ReadAllBytes(path);

    public Stream Create(string path) => new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);

    public void FlushToDisk(Stream stream) => stream.Flush();

    public void Replace(string source, string destination)
    {
    }

    public void Move(string source, string destination) => disk.Move(source, destination);

    public bool Exists(string path) => disk.Exists(path);

    public void Delete(string path)
    {
        if (path != target)
        {
            disk.Delete(path);
        }
    }

    public void CreateDirectory(string path) => disk.CreateDirectory(path);
}
