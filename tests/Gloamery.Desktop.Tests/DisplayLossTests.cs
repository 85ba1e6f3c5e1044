/*
 * Drives X11ConnectionLoss through its two handler addresses and checks what reaches the disk, the
 * DisplayLost callback and the handler that was there before. A test wires
 * host.EndAfterDisplayLoss in with Use or Install, changes a setting, then calls a handler as
 * native code would. The callback only adds its message to _ended, so the test process lives on
 * and can count the endings. X11ConnectionLoss and Passed are static and outlive a test, so the
 * tests set them up again before relying on them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Storage;
using Xunit;
using XErrorEvent = Gloamery.Engine.Raylib.XlibErrors.XErrorEvent;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The display or the window taken away mid-play: Xlib calls the process's handlers from inside the
/// window library's call that met the loss and ends the process when they return. Here the handlers
/// are called through their addresses as Xlib calls them, over a window host whose process-ending
/// step is the test's own.
/// </summary>
public sealed unsafe class DisplayLossTests : IDisposable
{
    private const byte BadWindow = 3;
    private const byte BadMatch = 8;
    private const byte BadDrawable = 9;

    /// <summary>
    /// Static because RecordPassed, an unmanaged callback, has no instance to write to. Codes
    /// therefore stay from one test to the next until a test clears them.
    /// </summary>
    private static readonly List<byte> Passed = new();

    private readonly string _data = Path.Combine(Path.GetTempPath(), "gloamery-display-loss-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _ended = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void A_broken_connection_saves_what_the_frame_changed_before_the_process_ends_and_ends_it_once()
    {
        // Usings unwind in reverse, so the host is disposed before the runtime it was built on.
        using (var runtime = new EngineRuntime(new EngineOptions { DataDirectory = _data }))
        using (var host = new RaylibHost(runtime, new RaylibHostOptions { DisplayLost = _ended.Add }))
        {
            X11ConnectionLoss.Use(host.EndAfterDisplayLoss, null);

            // Coins earned in the frame the display goes away: the frame never reaches its end.
            runtime.GetModule<SavedSettingsStore>().SetInt("coins", 120);
            var broken = X11ConnectionLoss.ConnectionBrokenHandler;
            _ = broken(IntPtr.Zero);

            // Nothing here asked for a save and the runtime is not yet disposed, so 120 can be on
            // disk only because the handler wrote it.
            Assert.Equal(120, OnDisk().GetInt("coins"));
            Assert.Single(_ended);
            Assert.Contains("connection to display", _ended[0]);

            // The window library's other connection breaks too as the process ends: no second ending.
            _ = broken(IntPtr.Zero);
            Assert.Single(_ended);
        }
    }

    [Theory]
    [InlineData(BadDrawable, true)]
    [InlineData(BadWindow, true)]
    [InlineData(BadMatch, false)]
    public void A_request_refused_on_a_window_that_is_gone_ends_the_game_and_any_other_goes_where_it_went(byte code, bool ends)
    {
        Passed.Clear();
        using var runtime = new EngineRuntime(new EngineOptions { DataDirectory = _data });
        using var host = new RaylibHost(runtime, new RaylibHostOptions { DisplayLost = _ended.Add });
        X11ConnectionLoss.Use(host.EndAfterDisplayLoss, &RecordPassed);
        runtime.GetModule<SavedSettingsStore>().SetInt("coins", 7);

        var error = new XErrorEvent { Type = 0, ErrorCode = code, RequestCode = 130, MinorCode = 3 };
        _ = X11ConnectionLoss.ErrorHandler(IntPtr.Zero, &error);

        Assert.Equal(ends ? 1 : 0, _ended.Count);
        // The two outcomes exclude each other: an error that ends the game is not passed on, and
        // one that is passed on does not end it.
        Assert.Equal(ends ? [] : [code], Passed);
        if (ends)
        {
            Assert.Contains("window was destroyed", _ended[0]);
            Assert.Equal(7, OnDisk().GetInt("coins"));
        }
    }

    [Fact]
    public void The_host_that_takes_the_window_over_takes_the_loss_over_from_the_windows_opening_and_the_handler_before_keeps_the_rest()
    {
        // Without the X11 library the handlers cannot be set, so the test returns early and counts
        // as passed.
        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            return;
        }

        Passed.Clear();
        X11ConnectionLoss.Use(_ => { }, null);
        // RecordPassed has to be in place before Install runs, so that Install finds it as the
        // handler before. The returned pointers are kept because the handlers belong to the whole
        // process and are put back in the finally block.
        var before = XlibErrors.SetErrorHandler(&RecordPassed);
        var beforeBroken = XlibErrors.SetIOErrorHandler(null);
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { DataDirectory = _data });
            using var host = new RaylibHost(runtime, new RaylibHostOptions { DisplayLost = _ended.Add });
            var opening = new List<string>();
            X11ConnectionLoss.Install(opening.Add);
            X11ConnectionLoss.Install(host.EndAfterDisplayLoss);

            var refused = new XErrorEvent { ErrorCode = BadMatch };
            _ = X11ConnectionLoss.ErrorHandler(IntPtr.Zero, &refused);
            // Install ran twice, and the second run met the loss handler of the first. One
            // recorded code shows that the second run still passes errors to RecordPassed and did
            // not take the loss handler itself for the one before.
            Assert.Equal([BadMatch], Passed);

            var gone = new XErrorEvent { ErrorCode = BadDrawable };
            _ = X11ConnectionLoss.ErrorHandler(IntPtr.Zero, &gone);
            Assert.Empty(opening);
            Assert.Single(_ended);
        }
        finally
        {
            _ = XlibErrors.SetErrorHandler(before);
            _ = XlibErrors.SetIOErrorHandler(beforeBroken);
        }
    }

    // What a later start reads from the data folder.
    private SavedSettingsStore OnDisk()
    {
        // A second runtime on the same folder sees only what was written to disk. It is disposed
        // before the caller gets to use the returned store.
        var later = new EngineRuntime(new EngineOptions { DataDirectory = _data });
        try
        {
            return later.GetModule<SavedSettingsStore>();
        }
        finally
        {
            later.Dispose();
        }
    }

    /// <summary>
    /// Such a method must be static and can be called only through a function pointer, here with
    /// the C calling convention. An exception must not leave it, since native code cannot catch
    /// one.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RecordPassed(IntPtr display, XErrorEvent* error)
    {
        Passed.Add(error->ErrorCode);
        return 0;
    }
}
