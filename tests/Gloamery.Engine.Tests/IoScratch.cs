using Gloamery.EngineKit;

namespace Gloamery.Engine.Tests;

/// <summary>A throw-away content folder and data directory with a headless host over them.</summary>
internal sealed class IoScratch : IDisposable
{
    private readonly ScratchFolder _folder = new("gloamery-io");

    public IoScratch()
    {
        Content = _folder.Folder("content");
        Data = _folder.Folder("data");
    }

    public string Root => _folder.Root;

    public string Content { get; }

    public string Data { get; }

    public EngineOptions Options => new() { ContentRoot = Content, DataDirectory = Data };

    public HeadlessHost StartHost() => new(Options);

    public string WriteContent(string relative, string text) => _folder.Write(Path.Combine("content", relative), text);

    public void Dispose() => _folder.Dispose();
}
