using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// How long ago the process started, for the start-up log lines. On Linux it is read from
/// <c>/proc</c> (the kernel's start stamp and uptime, both counted since boot in hundredths of a
/// second), which spares the process-information assembly the start would otherwise load for one
/// number; elsewhere, or when <c>/proc</c> cannot be read, the process information answers.
/// </summary>
internal static class ProcessAge
{
    // The kernel's clock tick as /proc shows it (USER_HZ) is 100 on every Linux the runtime supports.
    private const double TicksPerSecond = 100;

    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux() && FromProc() is { } ms)
        {
            return ms;
        }

        return FromProcessInformation();
    }

    private static double? FromProc()
    {
        try
        {
            var start = StartTicks(File.ReadAllText("/proc/self/stat"));
            var uptime = Uptime(File.ReadAllText("/proc/uptime"));
            return start is { } ticks && uptime is { } seconds ? Math.Max(0, (seconds - ticks / TicksPerSecond) * 1000) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The start stamp (field 22) of a <c>/proc/PID/stat</c> line; the name in brackets may hold spaces and brackets.</summary>
    internal static long? StartTicks(string stat)
    {
        var afterName = stat.LastIndexOf(')');
        if (afterName < 0)
        {
            return null;
        }

        // Fields after the name start at the third (the state); the start stamp is the 22nd.
        var fields = stat[(afterName + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        const int startField = 22 - 3;
        return fields.Length > startField && long.TryParse(fields[startField], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
            ? ticks
            : null;
    }

    /// <summary>The first number of <c>/proc/uptime</c>: seconds since boot.</summary>
    internal static double? Uptime(string uptime)
    {
        var end = uptime.IndexOf(' ', StringComparison.Ordinal);
        var first = end < 0 ? uptime.Trim() : uptime[..end];
        return double.TryParse(first, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) ? seconds : null;
    }

    // Kept out of the method above so the process-information types load only when this runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double FromProcessInformation()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
