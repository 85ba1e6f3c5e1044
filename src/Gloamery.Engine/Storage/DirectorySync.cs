using System.Runtime.InteropServices;
using System.Text;

namespace Gloamery.Engine.Storage;

/// <summary>
/// Flushes a directory's own entries (a rename into it) to the disk. .NET opens no handle on a
/// directory, so on Linux this asks the C library directly: open the directory read-only, fsync the
/// descriptor, close it. Elsewhere there is nothing to do (Windows makes a rename durable with the file).
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>Whether the directory's entries are on the disk; false where that cannot be asked for or it failed.</summary>
    public static bool Flush(string directory)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        // A NUL-terminated UTF-8 path, passed as bytes so no string marshalling is involved.
        var path = Encoding.UTF8.GetBytes(Path.GetFullPath(directory) + "\0");
        try
        {
            var descriptor = Open(path, ReadOnly);
            if (descriptor < 0)
            {
                return false;
            }

            try
            {
                return Fsync(descriptor) == 0;
            }
            finally
            {
                _ = Close(descriptor);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int descriptor);

    [DllImport("libc.so.6", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
