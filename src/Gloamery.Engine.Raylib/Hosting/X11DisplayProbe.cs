using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Checks, before the backend tries, that an X display with OpenGL (GLX) answers. The backend's
/// window set-up does not stop when the display fails and crashes the process a moment later, so a
/// failure has to be found here to be reported as a clear error.
/// </summary>
internal static partial class X11DisplayProbe
{
    /// <summary>Null when the display is usable; else why not.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set (run inside a desktop session, or under xvfb-run)."
                : "No X display: DISPLAY is not set; this window needs X11 (XWayland on a Wayland desktop).";
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No display: the X11 client library (libX11.so.6) is not installed.";
        }

        if (display == IntPtr.Zero)
        {
            return $"No display: the X display '{name}' cannot be opened.";
        }

        try
        {
            return GlXQueryExtension(display, out _, out _) != 0
                ? null
                : $"No OpenGL: the X display '{name}' has no GLX extension.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No OpenGL: the GL library (libGL.so.1) is not installed.";
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
