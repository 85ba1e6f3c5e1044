using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Tests;

/// <summary>A headless runtime with the desktop stand-ins over throw-away directories.</summary>
internal sealed class StandInScratch : IDisposable
{
    private readonly MemoryLogSink log = new();

    public StandInScratch(IEnumerable<KeyValuePair<string, string>>? settings = null, string? defaults = "{\"A\": \"1\", \"B\": true}")
    {
        Root = Path.Combine(Path.GetTempPath(), "gloamery-standins-" + Guid.NewGuid().ToString("N")[..12]);
        Content = Path.Combine(Root, "content");
        Data = Path.Combine(Root, "data");
        Config = Path.Combine(Root, "config");
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Config);
        if (defaults is not null)
        {
            WriteFile(Path.Combine(Content, "RemoteConfig", "defaults.json"), defaults);
        }

        EngineLog.AddSink(log);
        Host = new HeadlessHost(new EngineOptions { ContentRoot = Content, DataDirectory = Data });
        Libraries = DesktopJavaLibraries.Install(Host.Runtime, Data, Config, Content, StandInSettings.FromValues(settings));
    }

    public string Root { get; }

    public string Content { get; }

    public string Data { get; }

    public string Config { get; }

    public HeadlessHost Host { get; }

    public DesktopJavaLibraries Libraries { get; }

    /// <summary>
    /// The log is read on each access, so lines logged after construction count too.
    /// </summary>
    public IEnumerable<string> Errors => log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>
    /// Creates the parent folder first, which the defaults file relies on, as nothing else here
    /// makes the RemoteConfig folder.
    /// </summary>
    public static void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public JavaObject Instance(string className) => new JavaClass(className).CallStatic<JavaObject>("getInstance")!;

    public void Dispose()
    {
        Libraries.Dispose();
        Host.Dispose();
        EngineLog.RemoveSink(log);
        // An IOException leaves the folder behind in the temp directory instead of failing the
        // test; other exceptions still get out.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
