namespace Gloamery.EngineKit;

/// <summary>
/// A throw-away folder under the system's temporary directory, removed with everything in it when
/// disposed. Tests put content roots, data directories and generated files here.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix = "gloamery")
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>A folder below the root, created if needed.</summary>
    public string Folder(string relative)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Writes a text file below the root (folders created) and returns its path.</summary>
    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a finished test; the system's temp cleaner takes it later.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
