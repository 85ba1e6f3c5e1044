using Gloamery.Engine;
using Maltrove.Assets.Config;

namespace Maltrove.Assets;

/// <summary>
/// The clean-up at start: files the configuration no longer names (at a variant's cache path or its
/// former place) leave "AssetBundles" (with their empty folders), temporary files unused for longer than the retention leave "Temp", and the
/// downloader's own unfinished files go. A cached file is found by its sidecar; files without one are
/// never removed. Nothing here can fail the start: every error is logged and skipped.
/// </summary>
internal static class AssetCachePruner
{
    public static void Prune(AssetsConfigNode config) => Prune(config, DateTime.UtcNow);

    public static void Prune(AssetsConfigNode config, DateTime nowUtc)
    {
        try
        {
            RemoveUnfinishedDownloads(AssetCache.BundlesFolder);
            RemoveUnfinishedDownloads(AssetCache.TemporaryFolder);
            RemoveUndefinedResources(config);
            RemoveUnusedTemporaryFiles(config.TemporaryResourcesRetentionTimeSpan, nowUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.ErrorFormat("Cleaning the asset cache failed: {0}", e.Message);
        }
    }

    private static void RemoveUndefinedResources(AssetsConfigNode config)
    {
        var configured = new HashSet<string>(StringComparer.Ordinal);
        foreach (var resource in config.resources)
        {
            foreach (var variant in resource.GetVariants())
            {
                try
                {
                    configured.Add(AssetCache.VariantCachePath(resource, variant));

                    // A copy at the variant's former place is moved to its cache path on first use, so it stays too.
                    if (AssetCache.FormerPath(variant) is { } formerPath)
                    {
                        configured.Add(formerPath);
                    }
                }
                catch (ArgumentException e)
                {
                    Log.Error(e.Message);
                }
            }
        }

        foreach (var cached in ListCachedFiles(AssetCache.BundlesFolder))
        {
            if (!configured.Contains(cached.BasePath))
            {
                Log.InfoFormat("Removed undefined assets resource from the cache: {0}", cached.DataPath);
                AssetCache.Delete(cached, true);
            }
        }
    }

    private static void RemoveUnusedTemporaryFiles(TimeSpan retention, DateTime nowUtc)
    {
        foreach (var cached in ListCachedFiles(AssetCache.TemporaryFolder))
        {
            try
            {
                var data = AssetCache.Absolute(cached.DataPath);
                var lastAccess = File.Exists(data) ? File.GetLastAccessTimeUtc(data) : DateTime.MinValue;
                if (retention != TimeSpan.MaxValue && nowUtc - lastAccess > retention)
                {
                    Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", cached.DataPath);
                    AssetCache.Delete(cached, false);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.WarningFormat("The cached file {0} cannot be checked ({1}); it is left as it is.", cached.DataPath, e.Message);
            }
        }
    }

    /// <summary>Every cached file of a cache folder: one per readable, non-empty sidecar (symbolic links are not followed).</summary>
    private static List<CachedFile> ListCachedFiles(string folder)
    {
        var found = new List<CachedFile>();
        foreach (var sidecar in Files(folder, "*" + AssetCache.SidecarSuffix))
        {
            try
            {
                var relative = Relative(sidecar);
                var cached = AssetCache.Resolve(relative[..^AssetCache.SidecarSuffix.Length]);
                if (cached.Metadata is not null)
                {
                    found.Add(cached);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.WarningFormat("The cache sidecar {0} cannot be read ({1}); it is left as it is.", sidecar, LogText.MessageOf(e));
            }
        }

        return found;
    }

    /// <summary>
    /// The downloader writes to "name.xxxxxxxx.part" and renames it when complete; sidecars are written
    /// to ".name.xxxxxxxx.tmp" the same way. Any such file found at start belongs to a run that ended
    /// mid-write.
    /// </summary>
    private static void RemoveUnfinishedDownloads(string folder)
    {
        foreach (var file in Files(folder, "*").Where(IsUnfinishedWrite))
        {
            try
            {
                if (AssetCache.IsInside(file, folder))
                {
                    File.Delete(file);
                    Log.InfoFormat("Removed an unfinished download from the cache: {0}", Relative(file));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.WarningFormat("Cannot remove the unfinished download {0}: {1}", file, e.Message);
            }
        }
    }

    private static bool IsUnfinishedWrite(string file)
    {
        var name = Path.GetFileName(file);
        var suffix = name.EndsWith(".part", StringComparison.Ordinal) ? ".part"
            : name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal) ? ".tmp"
            : null;
        if (suffix is null || name.Length < suffix.Length + 10)
        {
            return false;
        }

        var stamp = name.AsSpan(name.Length - suffix.Length - 9, 9);
        return stamp[0] == '.' && stamp[1..].ToString().All(Uri.IsHexDigit);
    }

    private static IEnumerable<string> Files(string folder, string pattern)
    {
        var root = AssetCache.Absolute(folder);
        if (!Directory.Exists(root))
        {
            return [];
        }

        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseSensitive,
        };
        return Directory.EnumerateFiles(root, pattern, options).ToList();
    }

    private static string Relative(string absolute) =>
        Path.GetRelativePath(AssetCache.Absolute("."), absolute).Replace('\\', '/');
}
