using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>The C library's calls on file descriptors that the standard streams' writers share (Linux).</summary>
internal static partial class Descriptors
{
    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    public static unsafe partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);
}
