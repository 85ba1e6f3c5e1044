using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Maltrove.Assets.Config;
using Maltrove.Utility;

namespace Maltrove.Assets;

/// <summary>
/// The asset cache on disk, under the persistent data directory: configured resources in
/// "AssetBundles", temporary files in "Temp", each data file with a JSON sidecar. Every path built
/// here is checked to stay inside its cache folder. Main thread.
/// </summary>
internal static class AssetCache
{
    public const string BundlesFolder = "AssetBundles";
    public const string TemporaryFolder = "Temp";
    public const string SidecarSuffix = ".meta";
    public const TargetDirectory Directory = TargetDirectory.PersistentDataPath;

    /// <summary>The extensions a sidecar may record (the content-type table's values).</summary>
    private static readonly string[] KnownExtensions = ["", ".mp4", ".html", ".png", ".gif", ".jpg"];

    /// <summary>The extension a download gets from its Content-Type: an exact, case-sensitive match of the whole value.</summary>
    public static string ExtensionFor(string? contentType) => contentType switch
    {
        "video/mp4" => ".mp4",
        "text/html" => ".html",
        "image/png" => ".png",
        "image/gif" => ".gif",
        "image/jpg" or "image/jpeg" => ".jpg",
        _ => string.Empty,
    };

    /// <summary>The variant cache path: "AssetBundles/resource", or "AssetBundles/resource/variant" for a named variant.</summary>
    /// <exception cref="ArgumentException">An identifier would put the file outside the cache folder.</exception>
    public static string VariantCachePath(AssetsResource resource, AssetsResourceVariant variant)
    {
        var path = string.IsNullOrEmpty(variant.identifier)
            ? BundlesFolder + "/" + resource.identifier
            : BundlesFolder + "/" + resource.identifier + "/" + variant.identifier;
        return Contained(path, BundlesFolder, $"resource \"{resource.identifier}\"");
    }

    /// <summary>Where older versions kept a variant: "AssetBundles" joined with its server-relative path; none without one.</summary>
    /// <exception cref="ArgumentException">The server-relative path would leave the cache folder.</exception>
    public static string? FormerPath(AssetsResourceVariant variant)
    {
        var relative = variant.serverRelativePath.TrimStart('/');
        return relative.Length == 0 ? null : Contained(BundlesFolder + "/" + relative, BundlesFolder, $"server path \"{variant.serverRelativePath}\"");
    }

    /// <summary>
    /// "Temp/" + the URL's file name without extension + "_" + the absolute URL hash: the save path of
    /// a temporary file before its content-type extension.
    /// </summary>
    public static string TemporaryBasePath(string url)
    {
        var name = Path.GetFileNameWithoutExtension(url.Replace('\\', '/').Split('/')[^1]);

        // Control characters (a zero unit included) cannot be part of a file name.
        name = string.Concat(name.Select(c => char.IsControl(c) ? '_' : c));
        return TemporaryFolder + "/" + name + "_" + UrlHash.AbsoluteText(UrlHash.Compute(url));
    }

    /// <summary>The cached file at a save path, as its sidecar describes it.</summary>
    public static CachedFile Resolve(string basePath)
    {
        var sidecar = basePath + SidecarSuffix;
        if (!FileUtility.FileExists(sidecar, Directory))
        {
            return new CachedFile(basePath, null, false);
        }

        var metadata = ReadSidecar(sidecar);
        return new CachedFile(basePath, metadata, metadata is null);
    }

    /// <summary>
    /// A sidecar's content, or null when it is empty, not the expected JSON, or records an extension
    /// outside the table (a tampered sidecar must not point the cache at another file). Logged.
    /// </summary>
    public static AssetMetadata? ReadSidecar(string sidecarPath)
    {
        string? text = FileUtility.ReadTextFile(sidecarPath, Directory);
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        AssetMetadata? metadata;
        try
        {
            metadata = Json.DeserializeFromString<AssetMetadata>(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.WarningFormat("The cache sidecar {0} cannot be read ({1}); it counts as missing.", sidecarPath, LogText.MessageOf(e));
            return null;
        }

        if (metadata is null || !KnownExtensions.Contains(metadata.fileExtension ?? string.Empty, StringComparer.Ordinal))
        {
            Log.WarningFormat("The cache sidecar {0} records no known file extension; it counts as missing.", sidecarPath);
            return null;
        }

        metadata.fileExtension ??= string.Empty;
        return metadata;
    }

    /// <summary>Whether the file exists (relative to the persistent data directory).</summary>
    public static bool Exists(string path) => FileUtility.FileExists(path, Directory);

    /// <summary>The absolute path of a cache path.</summary>
    public static string Absolute(string path) => FileUtility.GetGlobalPathToFile(path, Directory);

    /// <summary>Up to date for a configured resource: data and sidecar present and the recorded version not below the required one.</summary>
    public static bool IsCachedVersionUpToDate(CachedFile file, uint requiredVersion)
    {
        if (file.HasUnreadableSidecar)
        {
            Log.WarningFormat("Checking version of file {0}, but it does not exist!", file.DataPath);
            return false;
        }

        if (file.Metadata is null || !Exists(file.DataPath))
        {
            return false;
        }

        if (file.Metadata.fileVersion > requiredVersion)
        {
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in future updates.", file.DataPath);
            return true;
        }

        return file.Metadata.fileVersion >= requiredVersion;
    }

    /// <summary>
    /// Stores a finished download: the data file at <paramref name="basePath"/> takes the extension
    /// (replacing an older file of that name), then the sidecar is written; a data file an older sidecar
    /// named under another extension is removed, so sidecar and data always agree. Answers false
    /// (and keeps nothing) when the data file is missing or a write fails.
    /// </summary>
    public static bool Store(string basePath, AssetMetadata metadata)
    {
        var dataPath = basePath + metadata.fileExtension;
        AssetMetadata? previous;
        try
        {
            previous = Resolve(basePath).Metadata;
            var source = Absolute(basePath);
            if (!File.Exists(source))
            {
                return false;
            }

            if (dataPath != basePath)
            {
                File.Move(source, Absolute(dataPath), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A link at the data path that leads out of the cache is refused like a failed write; the
            // download goes, so no data file is left without the sidecar the clean-up finds it by.
            Log.ErrorFormat("Cannot store the download {0}: {1}", basePath, e.Message);
            Delete(new CachedFile(basePath, null, false), false);
            return false;
        }

        if (!FileUtility.TryWriteTextFile(basePath + SidecarSuffix, Json.SerializeToString(metadata), Directory))
        {
            DeleteQuietly(dataPath);
            return false;
        }

        if (previous is not null && previous.fileExtension != metadata.fileExtension && previous.fileExtension.Length > 0)
        {
            DeleteQuietly(basePath + previous.fileExtension);
        }

        return true;
    }

    /// <summary>
    /// Deletes a cached file: its data file, a data file still without extension at the save path,
    /// its sidecar; then, when asked, the empty folders above it up to and including its cache folder.
    /// The sidecar goes last, so a file is never left without the sidecar that lets the clean-up find it.
    /// </summary>
    public static void Delete(CachedFile file, bool deleteEmptyParentDirectories)
    {
        DeleteQuietly(file.DataPath);
        DeleteQuietly(file.BasePath);
        DeleteQuietly(file.SidecarPath);
        if (deleteEmptyParentDirectories)
        {
            DeleteEmptyParents(file.BasePath);
        }
    }

    /// <summary>Moves a cached file (data and sidecar, both required) to another save path, replacing what was there.</summary>
    public static bool Move(CachedFile from, string toBasePath)
    {
        if (from.Metadata is null || !Exists(from.DataPath) || !Exists(from.SidecarPath))
        {
            return false;
        }

        Delete(Resolve(toBasePath), false);
        try
        {
            var target = Absolute(toBasePath + from.Metadata.fileExtension);
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(Absolute(from.DataPath), target, overwrite: true);
            File.Move(Absolute(from.SidecarPath), Absolute(toBasePath + SidecarSuffix), overwrite: true);

            // Both renames survive a power cut only once the folder's entries are on the disk.
            AtomicFile.FlushDirectory(Path.GetDirectoryName(target)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Cannot move the cached file {0} to {1}: {2}", from.DataPath, toBasePath, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Deletes the cached file whose data file is at <paramref name="absolutePath"/> (with its sidecar),
    /// when it is one: a file that cannot be used must not stay up to date. Files outside the cache stay.
    /// </summary>
    public static void DeleteUnusable(string absolutePath)
    {
        try
        {
            var relative = Path.GetRelativePath(Absolute("."), Path.GetFullPath(absolutePath)).Replace('\\', '/');
            var top = TopFolder(relative);
            if ((top != BundlesFolder && top != TemporaryFolder) || !IsInside(Absolute(relative), top))
            {
                return;
            }

            // The data file is the save path plus the extension its sidecar records (maybe none).
            var extension = Path.GetExtension(relative);
            var withoutExtension = relative[..^extension.Length];
            var cached = Resolve(withoutExtension);
            if (extension.Length == 0 || cached.Metadata?.fileExtension != extension)
            {
                cached = Resolve(relative);
            }

            if (cached.DataPath != relative)
            {
                return;
            }

            Log.WarningFormat("The cached file {0} cannot be used; it is deleted so the next request fetches it again.", relative);
            Delete(cached, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.WarningFormat("Cannot delete the unusable cached file {0}: {1}", absolutePath, e.Message);
        }
    }

    /// <summary>Sets the data file's last access time to now, so the clean-up ages files by use even on file systems that do not.</summary>
    public static void Touch(string path)
    {
        try
        {
            File.SetLastAccessTimeUtc(Absolute(path), DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Cannot mark the cached file {0} as used: {1}", path, e.Message);
        }
    }

    /// <summary>The cache folder a cache path lies in ("AssetBundles" or "Temp"), from its first segment.</summary>
    public static string TopFolder(string path) => path.Split('/')[0];

    /// <summary>Whether an absolute path lies strictly inside a cache folder (full paths compared).</summary>
    public static bool IsInside(string absolutePath, string folder)
    {
        var root = Path.GetFullPath(Absolute(folder));
        root = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return Path.GetFullPath(absolutePath).StartsWith(root, StringComparison.Ordinal);
    }

    private static string Contained(string path, string folder, string what)
    {
        if (!IsInside(Absolute(path), folder))
        {
            throw new ArgumentException($"The {what} would put the file outside the \"{folder}\" cache folder; use plain names.");
        }

        return path;
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            var full = Absolute(path);
            if (!IsInside(full, TopFolder(path)))
            {
                Log.ErrorFormat("Refused to delete {0}: it is not inside the asset cache.", full);
                return;
            }

            if (File.Exists(full))
            {
                File.Delete(full);
            }
        }
        catch (ArgumentException e)
        {
            Log.ErrorFormat("Refused to delete {0}: {1}", path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Cannot delete the cached file {0}: {1}", path, e.Message);
        }
    }

    private static void DeleteEmptyParents(string path)
    {
        try
        {
            var top = Path.GetFullPath(Absolute(TopFolder(path)));
            var folder = Path.GetDirectoryName(Path.GetFullPath(Absolute(path)));
            while (folder is not null && (folder == top || IsInside(folder, TopFolder(path))))
            {
                if (!System.IO.Directory.Exists(folder) || System.IO.Directory.EnumerateFileSystemEntries(folder).Any())
                {
                    return;
                }

                System.IO.Directory.Delete(folder, recursive: false);
                if (folder == top)
                {
                    return;
                }

                folder = Path.GetDirectoryName(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A folder in use, filled in between or reached through a link stays; the walk ends here.
        }
    }
}
