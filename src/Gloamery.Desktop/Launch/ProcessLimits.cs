using System.Globalization;

namespace Gloamery.Desktop.Launch;

/// <summary>
/// The limits the system sets on this process that the game cannot live under. Short of open files
/// (the runtime keeps every assembly it loads open; the window, the GL driver, the sound device, the
/// log, the journals, the downloads and the videos' decoders take more: about 130 at once with house
/// ads on), of address space (the runtime's heaps and the GL driver's libraries: a start under 3 GB
/// was seen to fail) or of threads (the thread pool, the sound's, the GL driver's: about 50 at once
/// on 16 cores), something the runtime or a library needs fails at some later moment: a crash in
/// the driver, an assembly, the compiler or a thread that cannot be made, a start that waits for
/// ever on work no thread is left to run, every save failing meanwhile. So a start under a lower
/// limit stops at once, before anything in the data folder is touched, and says which limit to
/// raise. The runtime has already raised its soft limit on open files to the hard one by then.
/// </summary>
public static class ProcessLimits
{
    /// <summary>The fewest open files a start accepts: about twice what a run was seen to hold.</summary>
    public const long OpenFilesNeeded = 256;

    /// <summary>The least address space a start accepts, in bytes (a start under 3 GB was seen to fail).</summary>
    public const long AddressSpaceNeeded = 4L << 30;

    /// <summary>The fewest threads a start accepts that the user's other processes leave it.</summary>
    public const long ThreadsNeeded = 64;

    // The user's threads are counted only under a limit this low: above it, no desktop runs short.
    private const long ThreadsCountedBelow = 4096;

    // CAP_SYS_ADMIN and CAP_SYS_RESOURCE: a process with either is not held to the limit on threads.
    private const int SysAdmin = 21;
    private const int SysResource = 24;

    private const string LimitsFile = "/proc/self/limits";

    /// <summary>
    /// The refusal's line when this process runs under a limit the game cannot live with, else null
    /// (also when the limits cannot be read: the start goes on as it would have).
    /// </summary>
    public static string? Refusal()
    {
        var limits = ReadOrNull(LimitsFile);
        if (limits is null)
        {
            return null;
        }

        return RefusalFor(limits, () =>
        {
            var status = ReadOrNull("/proc/self/status");
            return status is null || IsHeldToThreadLimit(status) is not true ? null : OthersThreads(status);
        });
    }

    /// <summary>
    /// The refusal's line for the text of /proc/self/limits; <paramref name="othersThreads"/> answers
    /// how many threads the user's other processes hold (null: the limit does not hold this process).
    /// </summary>
    public static string? RefusalFor(string limits, Func<long?> othersThreads)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentNullException.ThrowIfNull(othersThreads);
        if (Limit(limits, "Max open files") is { } files && files < OpenFilesNeeded)
        {
            return $"Gloamery: this process may open only {files} files at once and the game needs {OpenFilesNeeded}; raise the limit (ulimit -n {OpenFilesNeeded}, its hard limit too) and start again.";
        }

        if (Limit(limits, "Max address space") is { } bytes && bytes < AddressSpaceNeeded)
        {
            return $"Gloamery: this process may map only {bytes >> 20} MB of memory and the game needs {AddressSpaceNeeded >> 20} MB; raise the limit (ulimit -v {AddressSpaceNeeded >> 10}, or unlimited) and start again.";
        }

        if (Limit(limits, "Max processes") is { } threads && threads < ThreadsCountedBelow && othersThreads() is { } held && threads - held < ThreadsNeeded)
        {
            return $"Gloamery: this process may start only {Math.Max(0, threads - held)} threads (ulimit -u {threads}, of which the user's other processes hold {held}) and the game needs {ThreadsNeeded}; raise the limit or end other programs, and start again.";
        }

        return null;
    }

    /// <summary>
    /// The soft value of the limit <paramref name="name"/> in the text of /proc/self/limits ("Max open
    /// files  1024  4096  files"); null when the line is missing or its value is "unlimited" or unreadable.
    /// </summary>
    public static long? Limit(string limits, string name)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var line in limits.Split('\n'))
        {
            if (!line.StartsWith(name + " ", StringComparison.Ordinal))
            {
                continue;
            }

            var columns = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return columns.Length > 0 && long.TryParse(columns[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
        }

        return null;
    }

    // Whether the system holds this process to the limit on threads (it does not with either capability).
    private static bool? IsHeldToThreadLimit(string status) =>
        Field(status, "CapEff:") is { } hex && ulong.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var capabilities)
            ? (capabilities & (1UL << SysAdmin | 1UL << SysResource)) == 0
            : null;

    // The threads of every other process of this process's real user (the limit counts them all).
    private static long? OthersThreads(string ownStatus)
    {
        if (Field(ownStatus, "Uid:") is not { } uid)
        {
            return null;
        }

        var self = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        long held = 0;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            var name = Path.GetFileName(folder);
            if (name == self || !name.All(char.IsAsciiDigit) || ReadOrNull(Path.Combine(folder, "status")) is not { } status)
            {
                continue;
            }

            if (Field(status, "Uid:") == uid && long.TryParse(Field(status, "Threads:"), NumberStyles.None, CultureInfo.InvariantCulture, out var threads))
            {
                held += threads;
            }
        }

        return held;
    }

    // The first word after "NAME" on its line of a /proc status text.
    private static string? Field(string status, string name)
    {
        foreach (var line in status.Split('\n'))
        {
            if (line.StartsWith(name, StringComparison.Ordinal))
            {
                var words = line[name.Length..].Split(['\t', ' '], StringSplitOptions.RemoveEmptyEntries);
                return words.Length > 0 ? words[0] : null;
            }
        }

        return null;
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }
}
