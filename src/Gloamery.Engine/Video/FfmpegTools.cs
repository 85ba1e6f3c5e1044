namespace Gloamery.Engine.Video;

/// <summary>Finds the system's ffmpeg and ffprobe programs (on the PATH unless told where).</summary>
public static class FfmpegTools
{
    /// <summary>
    /// The full path of <paramref name="program"/> ("ffmpeg", "ffprobe"), or null when it is not installed.
    /// </summary>
    /// <param name="program">The program's name.</param>
    /// <param name="folder">A folder to look in instead of the PATH (<see cref="EngineOptions.FfmpegFolder"/>); null: the PATH.</param>
    public static string? Find(string program, string? folder = null)
    {
        var dirs = folder is { } only
            ? [only]
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var names = OperatingSystem.IsWindows() ? new[] { program + ".exe" } : new[] { program };
        foreach (var dir in dirs)
        {
            foreach (var name in names)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
