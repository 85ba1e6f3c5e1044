namespace Gloamery.Engine.Tests;

/// <summary>A throw-away content folder and data directory with a headless host over them.</summary>
internal sealed class IoScratch : IDisposable
{
    public IoScratch()
    {
        Root = Path.Combine(Path.GetTempPath(), "gloamery-io-" + Guid.NewGuid().ToString("N")[..12]);
        Content = Path.Combine(Root, "content");
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Data);
    }

    public string Root { get; }

    public string Content { get; }

    public string Data { get; }

    public EngineOptions Options => new() { ContentRoot = Content, DataDirectory = Data };

    public HeadlessHost StartHost() => new(Options);

    public string WriteContent(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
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
        }
    }
}
