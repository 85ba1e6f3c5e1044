using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The signal the kernel sends a process that writes past its limit on a file's size (`ulimit -f`).
/// Left at its default it ends the process on the spot, without a word and with nothing saved: the
/// sound library's shared buffer (64 MB, made as a file) meets it at the sound device's opening,
/// the log or a journal once they grow past the limit. Ignored, the write fails instead ("File too
/// large") and is handled as the writers handle a full disk. Linux only; elsewhere nothing changes.
/// </summary>
public static partial class FileSizeSignal
{
    // SIGXFSZ and SIG_IGN on Linux (x86, ARM).
    private const int FileSizeExceeded = 25;
    private static readonly nint Ignore = 1;

    /// <summary>Ignores the signal for the process's life; call it first thing in the process.</summary>
    /// <returns>True when the C library took the setting.</returns>
    public static bool IgnoreForProcess()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return Signal(FileSizeExceeded, Ignore) != -1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint Signal(int signal, nint handler);
}
