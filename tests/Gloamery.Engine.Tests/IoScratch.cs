using Gloamery.Engine.Storage;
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

    /// <summary>A host whose saved settings go through <paramref name="files"/> from their first read on.</summary>
    public HeadlessHost StartHost(ISavedSettingsFileSystem files)
    {
        var options = Options;
        options.SavedSettingsFileSystem = files;
        return new(options);
    }

    /// <summary>The names in the data directory other than the folders a host makes there (links that lead nowhere included).</summary>
    public IEnumerable<string> DataFiles() =>
        Directory.GetFileSystemEntries(Data).Where(e => !Directory.Exists(e)).Select(e => Path.GetFileName(e));

    public string WriteContent(string relative, string text) => _folder.Write(Path.Combine("content", relative), text);

    public void Dispose() => _folder.Dispose();
}
