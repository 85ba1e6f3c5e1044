using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using XErrorEvent = Gloamery.Engine.Raylib.XlibErrors.XErrorEvent;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The display or the window taken away while the game runs. Xlib ends the process on its own when
/// the connection to the X server breaks (the server ended, the game's connection killed from
/// outside) and when the server refuses a request on a window that is gone (the window destroyed
/// from outside): one line of its own on standard error and exit code 1, in the middle of a frame,
/// with no quit handler run. Installed once the window is open, these handlers take both first:
/// the host's loss handling runs (it saves what the game holds and ends the process with its own
/// line); any other refused request goes to the handler that was there before, as it did.
/// </summary>
internal static unsafe class X11ConnectionLoss
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static Action<string>? _lost;
    private static delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> _previousError;
    private static int _reported;
    private static bool _installed;

    /// <summary>
    /// From here on, a broken connection or a request on a window that is gone calls
    /// <paramref name="lost"/> with the reason (the window's opening ends the process one way, the
    /// host that took the window over another: the last one installed is called). Main thread.
    /// </summary>
    public static void Install(Action<string> lost)
    {
        if (_installed)
        {
            _lost = lost;
            return;
        }

        Use(lost, null);
        _previousError = XlibErrors.SetErrorHandler(&OnError);
        _ = XlibErrors.SetIOErrorHandler(&OnConnectionBroken);
        _installed = true;
    }

    /// <summary>The handlers' state as before any install, without Xlib (tests call the handlers through their addresses).</summary>
    internal static void Use(Action<string> lost, delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> previousError)
    {
        _lost = lost;
        _previousError = previousError;
        _reported = 0;
        _installed = false;
    }

    internal static delegate* unmanaged[Cdecl]<IntPtr, int> ConnectionBrokenHandler => &OnConnectionBroken;

    internal static delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> ErrorHandler => &OnError;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionBroken(IntPtr display)
    {
        Report($"the connection to display '{Environment.GetEnvironmentVariable("DISPLAY")}' broke (the display ended, or the game's connection to it was killed)");

        // Xlib ends the process when this returns; the loss handling normally ended it already.
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        if (error->ErrorCode is BadWindow or BadDrawable)
        {
            // The window library asks only about its own window: the game's window was destroyed from outside.
            Report($"the game's window was destroyed from outside (the display refused request {error->RequestCode}.{error->MinorCode} on it)");
            return 0;
        }

        return _previousError != null ? _previousError(display, error) : 0;
    }

    // Once: what fails after the first report (the same loss seen again) is not news.
    private static void Report(string reason)
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return;
        }

        try
        {
            _lost?.Invoke(reason);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Ending the game after its display went away failed");
        }
    }
}
