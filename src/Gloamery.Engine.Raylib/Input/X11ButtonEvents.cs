using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using XErrorEvent = Gloamery.Engine.Raylib.XlibErrors.XErrorEvent;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases as the X server sends them, on a connection of our
/// own. The backend reads the button once a frame, so a press and release between two frames (a
/// touchpad tap, a quick click, an input tool's click) never shows there; the input extension's raw
/// button events carry every edge. They are reported for the whole screen, so the caller counts a
/// press only while the pointer is over the window. Raw events name the mouse's own buttons, before
/// the server's button mapping (a left-handed mouse swaps them there), so each is read through the
/// mapping, read again whenever the server says it changed. Main thread only.
/// </summary>
/// <remarks>
/// Finding the window under the pointer reads other programs' windows, and any of them may close
/// between two requests; the server then answers with an error. Xlib hands every error to one
/// handler for the whole process, shared with the window library's own connection, and its
/// default handler ends the process. So every request here runs with a handler of ours that
/// notes an error on this connection (the request that met it fails, and the reader goes on) and
/// passes any other connection's error on to the handler that was there before; that handler is
/// put back after each request, once the server has answered everything asked so far. An I/O
/// error (the server gone) is left to Xlib's handler of those.
/// </remarks>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XiAllMasterDevices = 1;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const nuint CardinalType = 6;
    private const byte BadWindow = 3;

    // Windows nest inside a window manager's frames; deeper than this, the pointer is not over one of ours.
    private const int DeepestWindow = 8;

    // XEvent is a union of 24 longs; the generic-event cookie and the raw event are read at their offsets.
    private const int XEventSize = 24 * sizeof(long);
    private const int CookieExtensionOffset = 32;
    private const int CookieEvTypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;
    private const int MappingRequestOffset = 40;

    // The connection whose errors the handler takes while a request of ours runs, the handler it
    // put aside, and the first error it took (0: none). Main thread only, like every call here.
    private static IntPtr _guarded;
    private static delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> _previousHandler;
    private static XErrorEvent _error;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly nuint _pidAtom;

    // The server's button mapping: entry i is what the mouse's button i + 1 stands for.
    private byte[] _buttonMap = [];
    private bool _reportedError;
    private bool _disposed;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        ReadButtonMap();
    }

    /// <summary>A reader on the display the window is on, or null when the server has no input extension 2.</summary>
    public static X11ButtonEvents? TryOpen() =>
        OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? TryOpen(null) : null;

    /// <summary>A reader on the display named <paramref name="displayName"/> (null: the one DISPLAY names).</summary>
    internal static X11ButtonEvents? TryOpen(string? displayName)
    {
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            var selected = false;
            int opcode = 0, major = 2, minor = 2;
            byte refused;
            Guard(display);
            try
            {
                if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) != 0 && XIQueryVersion(display, ref major, ref minor) == 0)
                {
                    // Raw events of the master pointer, selected on the root window: every client may ask for them.
                    var mask = stackalloc byte[3];
                    mask[0] = 0;
                    mask[1] = 1 << (XiRawButtonPress - 8);
                    mask[2] = 1 << (XiRawButtonRelease - 16);
                    var selection = new XiEventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = mask };
                    _ = XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
                    selected = true;
                }
            }
            finally
            {
                refused = Unguard(display).ErrorCode;
            }

            if (selected && refused == 0)
            {
                return new X11ButtonEvents(display, opcode);
            }

            _ = XCloseDisplay(display);
            if (refused != 0)
            {
                EngineLog.Warning($"Mouse clicks shorter than a frame may be missed: the X server refused the raw button events (error {refused}).");
            }

            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"Mouse clicks shorter than a frame may be missed: {e.Message}");
            return null;
        }
    }

    /// <summary>Adds the left button's changes since the last call, in order (true: went down).</summary>
    public void Drain(List<bool> into)
    {
        if (_disposed)
        {
            return;
        }

        var buffer = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, buffer);

            // Every client is told when the mapping changes; the raw events after it follow the new one.
            if (*(int*)buffer == MappingNotify && *(int*)(buffer + MappingRequestOffset) == MappingPointer)
            {
                ReadButtonMap();
                continue;
            }

            if (*(int*)buffer != GenericEvent || *(int*)(buffer + CookieExtensionOffset) != _opcode || XGetEventData(_display, buffer) == 0)
            {
                continue;
            }

            try
            {
                var type = *(int*)(buffer + CookieEvTypeOffset);
                var raw = *(byte**)(buffer + CookieDataOffset);
                if (raw != null && StandsFor(*(int*)(raw + RawDetailOffset)) == LeftButton && type is XiRawButtonPress or XiRawButtonRelease)
                {
                    into.Add(type == XiRawButtonPress);
                }
            }
            finally
            {
                XFreeEventData(_display, buffer);
            }
        }
    }

    /// <summary>
    /// Where the pointer is on the screen now, as the server has it, and whether the window on top
    /// under it is one of this process's (it names the process in "_NET_WM_PID"; null when no window
    /// under the pointer names any). The backend reads the pointer once a frame too: a press that
    /// came after a move it has not read yet is placed here instead. False when the server does not answer.
    /// </summary>
    public bool TryQueryPointer(out int screenX, out int screenY, out bool? overOwnWindow)
    {
        screenX = screenY = 0;
        overOwnWindow = null;
        if (_disposed)
        {
            return false;
        }

        Guard(_display);
        try
        {
            // A window that closed during the walk fails the request that named it: the walk ends
            // there, and the caller falls back on the backend's own word.
            var window = XDefaultRootWindow(_display);
            for (var depth = 0; depth <= DeepestWindow; depth++)
            {
                if (XQueryPointer(_display, window, out _, out var child, out var rootX, out var rootY, out _, out _, out _) == 0)
                {
                    return depth > 0;
                }

                if (depth == 0)
                {
                    screenX = rootX;
                    screenY = rootY;
                }

                if (child == 0)
                {
                    return true;
                }

                if (ReadProcessOf(child) is { } pid)
                {
                    overOwnWindow = pid == Environment.ProcessId;
                    return true;
                }

                window = child;
            }

            return true;
        }
        finally
        {
            NoteError(Unguard(_display));
        }
    }

    /// <summary>The process that names itself on <paramref name="window"/>; null when none does, or the window is gone.</summary>
    internal long? ProcessOf(nuint window)
    {
        if (_disposed)
        {
            return null;
        }

        Guard(_display);
        try
        {
            return ReadProcessOf(window);
        }
        finally
        {
            NoteError(Unguard(_display));
        }
    }

    /// <summary>The button the mouse's button <paramref name="physical"/> stands for under the server's mapping.</summary>
    private int StandsFor(int physical) => physical >= 1 && physical <= _buttonMap.Length ? _buttonMap[physical - 1] : physical;

    private void ReadButtonMap()
    {
        var map = stackalloc byte[256];
        var count = XGetPointerMapping(_display, map, 256);
        _buttonMap = new ReadOnlySpan<byte>(map, Math.Clamp(count, 0, 256)).ToArray();
    }

    // Inside a guard.
    private long? ReadProcessOf(nuint window)
    {
        if (_pidAtom == 0 || XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, CardinalType,
                out _, out var format, out var items, out _, out var data) != 0)
        {
            return null;
        }

        try
        {
            // Format-32 properties come back as C longs, whatever the width of a long.
            return format == 32 && items == 1 && data != null ? *(nint*)data : null;
        }
        finally
        {
            if (data != null)
            {
                _ = XFree(data);
            }
        }
    }

    // A window that closed under the pointer is the common case and says nothing; anything else once.
    private void NoteError(XErrorEvent error)
    {
        if (error.ErrorCode is 0 or BadWindow || _reportedError)
        {
            return;
        }

        _reportedError = true;
        EngineLog.Warning($"The X server refused a request while finding the window under the pointer (error {error.ErrorCode}, request {error.RequestCode}); the click is placed by the window's own reading.");
    }

    /// <summary>From here on, errors on <paramref name="display"/> are taken by <see cref="OnError"/>.</summary>
    private static void Guard(IntPtr display)
    {
        _guarded = display;
        _error = default;
        _previousHandler = XlibErrors.SetErrorHandler(&OnError);
    }

    /// <summary>Waits for the server to have answered everything asked, puts the handler before back, and answers the first error taken.</summary>
    private static XErrorEvent Unguard(IntPtr display)
    {
        _ = XSync(display, 0);
        _ = XlibErrors.SetErrorHandler(_previousHandler);
        _previousHandler = null;
        _guarded = IntPtr.Zero;
        return _error;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        if (display == _guarded)
        {
            if (_error.ErrorCode == 0)
            {
                _error = *error;
            }

            return 0;
        }

        // Another connection's error (the window library's): what would have had it without us.
        return _previousHandler != null ? _previousHandler(display, error) : 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ = XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XiEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XiEventMask* masks, int count);
}
