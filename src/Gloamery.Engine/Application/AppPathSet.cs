using Gloamery.Engine.Content;

namespace Gloamery.Engine;

/// <summary>
/// The directories one run of the program uses, resolved once from the engine options and the
/// environment. Content is read-only; the rest belongs to the player.
/// </summary>
/// <param name="ContentRoot">The read-only content folder (everything the program ships).</param>
/// <param name="PersistentData">Saved settings, journals, logs, downloaded assets.</param>
/// <param name="Cache">Files that may be deleted at any time.</param>
/// <param name="Config">User configuration that wins over the shipped defaults.</param>
public sealed record AppPathSet(string ContentRoot, string PersistentData, string Cache, string Config)
{
    /// <summary>The folder under which the XDG directories keep our files.</summary>
    public const string FolderName = "gloamery";

    /// <summary>Environment variable that moves every writable directory under one folder.</summary>
    public const string DataDirectoryVariable = "GLOAMERY_DATA_DIR";

    /// <summary>Files shipped beside the content that are read as plain files (videos, bundles).</summary>
    public string StreamingAssets => Path.Combine(ContentRoot, "StreamingAssets");

    /// <summary>
    /// Resolves the directories. A data directory (from the options, else from
    /// <see cref="DataDirectoryVariable"/>) holds everything writable: persistent data at its top,
    /// the cache in "cache" and configuration in "config". Without one, the XDG base directories
    /// are used, each with a "gloamery" folder.
    /// </summary>
    /// <param name="options">The runtime's options.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    public static AppPathSet Resolve(EngineOptions options, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(environment);

        var content = ContentRootLocator.Locate(options.ContentRoot, environment);
        var dataDir = NonEmpty(options.DataDirectory) ?? NonEmpty(environment(DataDirectoryVariable));
        if (dataDir is not null)
        {
            var root = Path.GetFullPath(dataDir);
            return new AppPathSet(content, root, Path.Combine(root, "cache"), Path.Combine(root, "config"));
        }

        var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Path.GetTempPath();
        }

        return new AppPathSet(
            content,
            Path.Combine(XdgBase(environment("XDG_DATA_HOME"), home, ".local/share"), FolderName),
            Path.Combine(XdgBase(environment("XDG_CACHE_HOME"), home, ".cache"), FolderName),
            Path.Combine(XdgBase(environment("XDG_CONFIG_HOME"), home, ".config"), FolderName));
    }

    // XDG base directories must be absolute; a relative value is ignored as the standard asks.
    private static string XdgBase(string? value, string home, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value)
            ? Path.GetFullPath(value)
            : Path.GetFullPath(Path.Combine(home, fallback));

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
