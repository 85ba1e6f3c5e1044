using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>The display probe's calls into Xlib and GLX.</summary>
internal sealed partial class LibX11Client : IX11Client
{
    public static readonly LibX11Client Instance = new();

    private LibX11Client()
    {
    }

    public X11OpenResult Open()
    {
        // A server that turns us away says why, and the library writes that straight to standard error.
        var (display, written) = StandardErrorCapture.Run(static () => XOpenDisplay(null));
        if (display != IntPtr.Zero)
        {
            // Nothing the library says on success: whatever came is another writer's, and goes on.
            if (written.Length > 0)
            {
                StandardErrorCapture.WriteBack(written);
            }

            return new X11OpenResult(display, null);
        }

        var said = string.Join(' ', written.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return said.Length > 0 ? new X11OpenResult(IntPtr.Zero, said) : X11OpenResult.NoAnswer;
    }

    public bool HasGlx(IntPtr display) => GlXQueryExtension(display, out _, out _) != 0;

    public void Close(IntPtr display) => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
