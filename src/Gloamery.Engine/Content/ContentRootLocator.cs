namespace Gloamery.Engine.Content;

/// <summary>Finds the content folder when the options do not name one.</summary>
public static class ContentRootLocator
{
    /// <summary>Environment variable naming the content folder.</summary>
    public const string ContentVariable = "GLOAMERY_CONTENT";

    private const string FolderName = "content";
    private const int MaxParentsWalked = 32;

    /// <summary>
    /// The content folder: the configured one when given, else <see cref="ContentVariable"/>,
    /// else a "content" folder beside the executable, else the nearest "content" folder walking up
    /// from the working directory (a checkout run with <c>dotnet run</c>). When none exists the
    /// folder beside the executable is answered, so errors name a sensible place.
    /// </summary>
    public static string Locate(string? configured, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }

        var fromEnvironment = environment(ContentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        var besideExecutable = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, FolderName));
        if (Directory.Exists(besideExecutable))
        {
            return besideExecutable;
        }

        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        for (var i = 0; dir is not null && i < MaxParentsWalked; i++, dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return besideExecutable;
    }
}
