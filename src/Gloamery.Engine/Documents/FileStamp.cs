namespace Gloamery.Engine.Documents;

/// <summary>A file's size and last write time, to tell whether it changed since it was read (-1 when missing).</summary>
internal readonly record struct FileStamp(string Path, long Length, DateTime Written)
{
    public static FileStamp Of(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new FileStamp(path, info.Length, info.LastWriteTimeUtc) : new FileStamp(path, -1, default);
    }
}
