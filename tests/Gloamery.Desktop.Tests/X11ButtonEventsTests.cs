using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gloamery.Engine.Raylib;
using Xunit;
using Xunit.Abstractions;
using XErrorEvent = Gloamery.Engine.Raylib.XlibErrors.XErrorEvent;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The raw button reader on a real X server (a virtual one of the test's own). The process's X error
/// handler is Xlib's by default, which ends the process; here the test's own handler stands in for
/// it and records what reaches it instead.
/// </summary>
public sealed unsafe partial class X11ButtonEventsTests(ITestOutputHelper output)
{
    private const byte BadWindow = 3;

    private static readonly List<(IntPtr Display, byte Code)> Reached = new();

    [Fact]
    public void A_window_that_closed_before_it_was_read_is_no_error_of_the_process_and_others_errors_still_are()
    {
        using var server = VirtualDisplay.TryStart();
        if (server is null)
        {
            output.WriteLine("Not run: no virtual X server (Xvfb) could be started here.");
            return;
        }

        // Another program: it maps a small window and closes it again.
        var other = XOpenDisplay(server.Name);
        Assert.NotEqual(IntPtr.Zero, other);
        var before = XlibErrors.SetErrorHandler(&Record);
        Reached.Clear();
        try
        {
            using var events = X11ButtonEvents.TryOpen(server.Name);
            Assert.NotNull(events);
            var window = XCreateSimpleWindow(other, XDefaultRootWindow(other), 0, 0, 16, 16, 0, 0, 0);
            _ = XMapWindow(other, window);
            _ = XSync(other, 0);
            _ = XDestroyWindow(other, window);
            _ = XSync(other, 0);

            Assert.Null(events.ProcessOf(window));
            Assert.True(events.TryQueryPointer(out _, out _, out _), "the reader's connection went on answering");
            Assert.Empty(Reached);

            // The process's handler is its handler again, and another connection's error reaches it.
            delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> record = &Record;
            Assert.Equal((nint)record, (nint)XlibErrors.SetErrorHandler(record));
            _ = XDestroyWindow(other, window);
            _ = XSync(other, 0);
            Assert.Equal([(other, BadWindow)], Reached);
        }
        finally
        {
            _ = XlibErrors.SetErrorHandler(before);
            _ = XCloseDisplay(other);
        }
    }

    [Fact]
    public void A_press_counts_by_the_button_it_stands_for_under_the_servers_mapping_also_when_it_changes_while_the_reader_runs()
    {
        using var server = VirtualDisplay.TryStart();
        if (server is null || !NativeLibrary.TryLoad("libXtst.so.6", out _))
        {
            output.WriteLine("Not run: no virtual X server (Xvfb) or no input test library (libXtst) here.");
            return;
        }

        // The mouse: its own buttons pressed as the device sends them, before the server's mapping.
        var mouse = XOpenDisplay(server.Name);
        Assert.NotEqual(IntPtr.Zero, mouse);
        try
        {
            using var events = X11ButtonEvents.TryOpen(server.Name);
            Assert.NotNull(events);

            // As shipped, the mouse's first button is the left one and its third the right one.
            Click(mouse, 3);
            Click(mouse, 1);
            Assert.Equal([true, false], Read(events, mouse, 2));

            // Made left-handed while the reader runs: the third button is now the left one.
            var map = new byte[XGetPointerMapping(mouse, null, 0)];
            _ = XGetPointerMapping(mouse, map, map.Length);
            (map[0], map[2]) = (map[2], map[0]);
            Assert.Equal(0, XSetPointerMapping(mouse, map, map.Length));
            Click(mouse, 1);
            Click(mouse, 1);
            Click(mouse, 3);
            Assert.Equal([true, false], Read(events, mouse, 2));
        }
        finally
        {
            _ = XCloseDisplay(mouse);
        }
    }

    private static void Click(IntPtr mouse, uint button)
    {
        _ = XTestFakeButtonEvent(mouse, button, 1, 0);
        _ = XTestFakeButtonEvent(mouse, button, 0, 0);
    }

    /// <summary>
    /// The left button's changes the reader has once the server has taken the mouse's presses: its
    /// answer to a request of the reader's own comes after every event sent to it before. The wait
    /// for the count expected only turns a lost event into a failure; one more reading then takes
    /// anything that should not be there.
    /// </summary>
    private static List<bool> Read(X11ButtonEvents events, IntPtr mouse, int expected)
    {
        _ = XSync(mouse, 0);
        var seen = new List<bool>();
        var limit = Stopwatch.StartNew();
        do
        {
            _ = events.TryQueryPointer(out _, out _, out _);
            events.Drain(seen);
        }
        while (seen.Count < expected && limit.Elapsed < TimeSpan.FromMinutes(1));

        _ = events.TryQueryPointer(out _, out _, out _);
        events.Drain(seen);
        return seen;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Record(IntPtr display, XErrorEvent* error)
    {
        Reached.Add((display, error->ErrorCode));
        return 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(IntPtr display, [Out] byte[]? map, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetPointerMapping(IntPtr display, byte[] map, int count);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
