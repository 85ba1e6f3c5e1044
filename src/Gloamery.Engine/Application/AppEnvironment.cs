using System.Reflection;
using Gloamery.Engine.Net;

namespace Gloamery.Engine;

/// <summary>
/// What the program knows about where and how it runs: its directories, its version, the frame-rate
/// wish, and opening web pages in the system. Reads the current runtime; call from the main thread.
/// </summary>
public static class AppEnvironment
{
    private static readonly Lazy<string> VersionText = new(ReadVersion);
    private static readonly Lazy<string> IdentifierText = new(ReadIdentifier);

    private static AppEnvironmentModule Module => EngineRuntime.Current.GetModule<AppEnvironmentModule>();

    /// <summary>The read-only content folder.</summary>
    public static string DataPath => Module.Paths.ContentRoot;

    /// <summary>The player's data directory (saved settings, journals, downloaded assets).</summary>
    public static string PersistentDataPath => Module.Paths.PersistentData;

    /// <summary>A directory whose files may be deleted at any time.</summary>
    public static string CachePath => Module.Paths.Cache;

    /// <summary>User configuration files (they win over the defaults shipped in content).</summary>
    public static string ConfigPath => Module.Paths.Config;

    /// <summary>Shipped files read as plain files: "StreamingAssets" inside the content folder.</summary>
    public static string StreamingAssetsPath => Module.Paths.StreamingAssets;

    /// <summary>
    /// The program's version: the informational version of the entry assembly without the
    /// source-revision suffix (for example "1.4.2").
    /// </summary>
    public static string Version => VersionText.Value;

    /// <summary>
    /// The application identifier (the store's package name), a constant of the build set once in
    /// the repository's build properties; never derived from the machine.
    /// </summary>
    public static string ApplicationIdentifier => IdentifierText.Value;

    /// <summary>The frame-rate wish; -1 leaves the host's own cap (60 for the window).</summary>
    public static int TargetFrameRate
    {
        get => Module.TargetFrameRate;
        set => Module.TargetFrameRate = value;
    }

    /// <summary>
    /// Opens an http or https address in the system's browser. Any other address is refused and
    /// logged. The address is passed as one argument, never through a shell.
    /// </summary>
    /// <returns>Whether the system took the address.</returns>
    public static bool OpenUrl(string? url)
    {
        if (!WebAddress.TryParse(url, out var address, out var error))
        {
            EngineLog.Error($"OpenUrl refused \"{WebAddress.ForLog(url)}\": {error}.");
            return false;
        }

        return Module.UrlLauncher.Launch(address);
    }

    private static string ReadIdentifier() =>
        typeof(AppEnvironment).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ApplicationIdentifier")?.Value
        ?? throw new InvalidOperationException("The engine was built without its ApplicationIdentifier (Directory.Build.props sets it).");

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(AppEnvironment).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }
}
