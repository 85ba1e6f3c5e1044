using System.Globalization;

namespace Gloamery.Desktop.Launch;

/// <summary>
/// How many files the process may hold open at once. The runtime keeps every assembly it loads
/// open, the window, the GL driver, the sound device, the log, the journals, the downloads and the
/// videos' decoders each take more: the game holds about 130 at once with house ads on. Short of
/// that, a load of the runtime's own files fails at some later moment (a crash in the driver, an
/// assembly or the compiler that cannot be loaded, the quit's save never reached) and every save
/// and journal line meanwhile fails. So a start under a lower limit stops at once, before anything
/// in the data folder is touched, and says which limit to raise. The runtime has already raised its
/// soft limit to the hard one by then, so the limit read is the one the shell's hard limit allows.
/// </summary>
public static class OpenFileLimit
{
    /// <summary>The fewest open files a start accepts: about twice what a run was seen to hold.</summary>
    public const long Needed = 256;

    private const string LimitsFile = "/proc/self/limits";

    /// <summary>
    /// The refusal's line when this process may open fewer than <see cref="Needed"/> files, else
    /// null (also when the limit cannot be read: the start goes on as it would have).
    /// </summary>
    public static string? Refusal()
    {
        string text;
        try
        {
            text = File.ReadAllText(LimitsFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }

        return RefusalFor(OpenFiles(text));
    }

    /// <summary>The refusal's line for a process that may open <paramref name="limit"/> files (null: no limit known).</summary>
    public static string? RefusalFor(long? limit) =>
        limit is { } allowed && allowed < Needed
            ? $"Gloamery: this process may open only {allowed} files at once and the game needs {Needed}; raise the limit (ulimit -n {Needed}, its hard limit too) and start again."
            : null;

    /// <summary>
    /// The soft limit on open files in the text of /proc/self/limits ("Max open files  1024  4096
    /// files"); null when the line is missing or its value is "unlimited" or unreadable.
    /// </summary>
    public static long? OpenFiles(string limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        foreach (var line in limits.Split('\n'))
        {
            if (!line.StartsWith("Max open files", StringComparison.Ordinal))
            {
                continue;
            }

            var columns = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return columns.Length > 0 && long.TryParse(columns[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
        }

        return null;
    }
}
