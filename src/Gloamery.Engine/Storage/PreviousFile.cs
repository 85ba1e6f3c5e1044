namespace Gloamery.Engine.Storage;

/// <summary>Where a file's earlier copy is kept when the file starts anew: "NAME-prev.EXT" beside it (the log, a journal).</summary>
public static class PreviousFile
{
    /// <summary>The earlier copy's path for <paramref name="path"/>.</summary>
    public static string PathBeside(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-prev" + Path.GetExtension(path));
    }
}
