namespace Gloamery.Engine.Content;

/// <summary>
/// Checks resource paths against the content root: relative, no "..", and, after following
/// symbolic links, still inside the root.
/// </summary>
public static class ContentPath
{
    private const int MaxLinkHops = 40;

    /// <summary>
    /// Normalizes a resource path ("Levels/E1/Level1", backslashes allowed) to "/"-separated
    /// segments. Refuses empty, rooted and parent-escaping paths.
    /// </summary>
    public static bool TryNormalize(string? path, out string normalized, out string error)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "the path is empty";
            return false;
        }

        if (path.Contains('\0', StringComparison.Ordinal))
        {
            error = "the path contains a NUL character";
            return false;
        }

        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || Path.IsPathRooted(path) || (unified.Length >= 2 && unified[1] == ':'))
        {
            error = "the path is rooted; resource paths are relative to the content folder";
            return false;
        }

        var segments = new List<string>();
        foreach (var segment in unified.Split('/'))
        {
            if (segment.Length == 0 || segment == ".")
            {
                continue;
            }

            if (segment == "..")
            {
                error = "the path climbs out with \"..\"";
                return false;
            }

            segments.Add(segment);
        }

        if (segments.Count == 0)
        {
            error = "the path names no file";
            return false;
        }

        normalized = string.Join('/', segments);
        error = "";
        return true;
    }

    /// <summary>Whether <paramref name="fullPath"/>, with every symbolic link followed, lies inside <paramref name="root"/>.</summary>
    public static bool IsInside(string root, string fullPath)
    {
        // A path under the root passes through the root's own components first: the root's real
        // path is where the walk stands after them, so the root is not walked a second time.
        var hops = 0;
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(fullPath);
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var under = full.Length > rootFull.Length && full.StartsWith(rootFull, comparison) && IsSeparator(full[rootFull.Length]);
        var realRoot = Resolve(rootFull, ref hops);
        // A path elsewhere is walked whole, with links of its own to count.
        var real = under && realRoot is not null
            ? Resolve(full, ref hops, rootFull.Length, realRoot)
            : RealPath(full);
        if (realRoot is null || real is null)
        {
            return false;
        }

        var prefix = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, comparison);
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;

    /// <summary>
    /// The path with every symbolic link in it followed, component by component; null for a link
    /// loop or an unreadable link.
    /// </summary>
    public static string? RealPath(string path)
    {
        var hops = 0;
        return Resolve(Path.GetFullPath(path), ref hops);
    }

    // Walks full from its root, or from its first start characters when their real path is
    // already known (startReal): every link on the way counts towards hops.
    private static string? Resolve(string full, ref int hops, int start = 0, string? startReal = null)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = startReal ?? root;
        var parts = full[(startReal is null ? root.Length : start)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = Path.Combine(current, part);
            string? linked;
            try
            {
                // The link's target as a full path (a relative one read from the link's folder);
                // nothing is made for a component that is no link, which is almost every one.
                linked = File.ResolveLinkTarget(next, returnFinalTarget: false)?.FullName;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // What does not exist is no link: the walk goes on, as a path to a file not made yet does.
                linked = null;
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }

            if (linked is not null)
            {
                if (++hops > MaxLinkHops)
                {
                    return null;
                }

                var resolved = Resolve(linked, ref hops);
                if (resolved is null)
                {
                    return null;
                }

                next = resolved;
            }

            current = next;
        }

        return current;
    }
}
