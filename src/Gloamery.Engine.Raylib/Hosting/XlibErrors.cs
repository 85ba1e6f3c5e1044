using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Xlib's process-wide error handlers (Linux), shared by the pieces that take them over for a while
/// (the pointer's window lookup) or for the window's life (a display or window taken away).
/// </summary>
internal static unsafe partial class XlibErrors
{
    /// <summary>Xlib's XErrorEvent, as a handler is handed it (tests stand in for the process's handler with it).</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    /// <summary>Puts <paramref name="handler"/> in place for refused requests; answers the one that was there.</summary>
    [LibraryImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    public static partial delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);

    /// <summary>Puts <paramref name="handler"/> in place for a broken connection; answers the one that was there.</summary>
    [LibraryImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    public static partial delegate* unmanaged[Cdecl]<IntPtr, int> SetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
