using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Gloamery.Desktop.Launch;
using Gloamery.Engine.Raylib;

namespace Gloamery.Desktop;

/// <summary>
/// Where the process starts: its standard output and error are made safe to write first (a pipe
/// nobody reads, a descriptor it was started without), then <see cref="Program.Main"/> runs. Tests
/// call <see cref="Program.Main"/> itself, with the console writers they set.
/// </summary>
public static class ProcessEntry
{
    public static int Main(string[] args)
    {
        // First of all: under too low a limit, even the next assembly's load may fail. The start
        // itself is compiled apart, so that nothing it names is loaded before this check.
        if (ProcessLimits.Refusal() is { } refused)
        {
            SayOnStandardError(refused);

            return Program.UsageOrDisplayError;
        }

        return Start(args);
    }

    // Written straight to descriptor 2: the console's own set-up opens files of its own.
    private static void SayOnStandardError(string line)
    {
        try
        {
            using var error = new FileStream(new SafeFileHandle(2, ownsHandle: false), FileAccess.Write, bufferSize: 0);
            error.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Started without a standard error, or one that refuses the line: the exit code alone says it.
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Start(string[] args)
    {
        FileSizeSignal.IgnoreForProcess();
        StandardStreams.Install();
        return Program.Main(args);
    }
}
