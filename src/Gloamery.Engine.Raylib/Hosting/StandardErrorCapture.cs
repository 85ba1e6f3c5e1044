using System.Runtime.InteropServices;
using System.Text;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Catches what native code writes straight to the process's standard error (descriptor 2) during
/// one call, so a library's own complaint can become part of the game's one-line message instead
/// of stray lines beside it. The game's own writers to standard error wait meanwhile. Linux only.
/// </summary>
internal static partial class StandardErrorCapture
{
    private const int StandardError = 2;
    private const uint CloseOnExec = 1;
    private const int MaxCaptured = 64 * 1024;

    /// <summary>Runs <paramref name="call"/>; answers its result and what was written to standard error meanwhile.</summary>
    public static (T Result, string Written) Run<T>(Func<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);

        // The console's writer is synchronized on itself: holding it keeps managed lines out of the capture.
        var console = Console.Error;
        lock (console)
        {
            console.Flush();
            var saved = Dup(StandardError);
            if (saved < 0)
            {
                return (call(), string.Empty);
            }

            var file = MemfdCreate("gloamery-stderr", CloseOnExec);
            try
            {
                if (file < 0 || Dup2(file, StandardError) < 0)
                {
                    return (call(), string.Empty);
                }

                T result;
                try
                {
                    result = call();
                }
                finally
                {
                    _ = Dup2(saved, StandardError);
                }

                return (result, ReadAll(file));
            }
            finally
            {
                if (file >= 0)
                {
                    _ = Descriptors.Close(file);
                }

                _ = Descriptors.Close(saved);
            }
        }
    }

    /// <summary>Writes text to standard error as it is, past the console's buffers (what a capture held back).</summary>
    public static unsafe void WriteBack(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var wrote = Descriptors.Write(StandardError, start + done, (nuint)(bytes.Length - done));
                if (wrote <= 0)
                {
                    return;
                }

                done += (int)wrote;
            }
        }
    }

    private static unsafe string ReadAll(int file)
    {
        if (Lseek(file, 0, 0) < 0)
        {
            return string.Empty;
        }

        var buffer = new byte[MaxCaptured];
        var length = 0;
        fixed (byte* start = buffer)
        {
            while (length < buffer.Length)
            {
                var read = Read(file, start + length, (nuint)(buffer.Length - length));
                if (read <= 0)
                {
                    break;
                }

                length += (int)read;
            }
        }

        return Encoding.UTF8.GetString(buffer, 0, length);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "memfd_create", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MemfdCreate(string name, uint flags);

    [LibraryImport("libc", EntryPoint = "lseek")]
    private static partial long Lseek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, byte* buffer, nuint count);
}
