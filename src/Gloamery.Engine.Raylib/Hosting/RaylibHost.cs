using System.Diagnostics;
using System.Runtime.InteropServices;
using Gloamery.Engine.Raylib.Audio;
using Gloamery.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Runs the engine in a native, resizable window. Each loop turn reads the window's state (size,
/// focus, minimised), runs one engine frame with the real time since the previous one (capped at
/// 60 frames per second unless the game asks for another rate), then clears to black (the
/// letterbox bars) and draws the registered passes in order. Main thread only.
/// </summary>
/// <remarks>
/// Inside the <c>Gloamery.Engine.Raylib</c> namespace the name <c>Raylib</c> means this namespace;
/// call the backend as <c>Raylib_cs.Raylib.X</c> or through <c>using static Raylib_cs.Raylib;</c>.
/// </remarks>
public sealed class RaylibHost : IDisposable
{
    private const int SweepEveryFrames = 300;

    // How long a new scene has to show what it uses before the images and font sizes it did not use go.
    private const int SceneSettleFrames = 30;

    private readonly List<IRaylibPass> _passes = new();

    // The passes in drawing order, rebuilt when a pass is added or removed (a pass may remove
    // itself while drawing, so the loop walks this copy, not the list).
    private IRaylibPass[] _drawOrder = [];
    private readonly HashSet<(IRaylibPass, string)> _reportedFailures = new();
    private readonly RaylibHostOptions _options;
    private RaylibFrame? _frame;
    private SceneOutlinePass? _outline;
    private bool _passesSorted;
    private Task<SoundDeviceOpening>? _soundOpening;
    private TimeSpan? _uncappedUntil;
    private int _frameRateWish;
    private bool _lastFocused;
    private bool _lastMinimized;
    private bool _screenshotTaken;
    private int _captureAsked;
    private Scene? _sceneOnScreen;
    private long _releaseAtFrame = -1;
    private readonly SceneImageRecord? _sceneImages;
    // The scene read in the background whose images were asked for, and the scene on screen whose
    // first frames' images go into the record once it has settled.
    private string? _readingAheadFor;
    private string? _recordOnRelease;
    private Task _recordWriting = Task.CompletedTask;
    private readonly Stopwatch _clock = new();
    private double _previous;
    private double _lastShown;
    private bool _loadedSceneShown;
    private readonly List<PosixSignalRegistration> _signals = new();
    private volatile bool _signalledToQuit;
    private bool _disposed;

    public RaylibHost(EngineRuntime runtime, RaylibHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        _options = options ?? new RaylibHostOptions();
        if (_options.MaxFrames is <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), _options.MaxFrames, "MaxFrames must be at least 1 (or null to run until closed).");
        }

        if (_options.SceneImageRecordFile is { } record)
        {
            _sceneImages = SceneImageRecord.Read(record, _options.SceneImageSeedFile);
        }
    }

    public EngineRuntime Runtime { get; }

    public bool IsOpen { get; private set; }

    /// <summary>False when no sound device opened (known from the second frame on); the game then runs silent.</summary>
    public bool IsAudioAvailable { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Whether the requested screenshot was written (false when none was requested).</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Whether frames now follow one another without waiting for the frame rate's tick (<see cref="UncapFrames"/>).</summary>
    public bool FramesUncapped => _uncappedUntil is not null;

    /// <summary>
    /// Lets frames follow one another without waiting for the frame rate's next tick, for at most
    /// <paramref name="longest"/> of the host's clock or until <see cref="CapFrames"/>: for a loading
    /// screen, whose frames mostly wait for answers that come a frame later. The bound keeps a
    /// loading screen that waits on and on from spinning a core.
    /// </summary>
    public void UncapFrames(TimeSpan longest)
    {
        _uncappedUntil = _clock.Elapsed + longest;
        if (IsOpen)
        {
            ApplyFrameRate(_frameRateWish);
        }
    }

    /// <summary>The frame rate asked for applies again (after <see cref="UncapFrames"/>).</summary>
    public void CapFrames()
    {
        if (_uncappedUntil is null)
        {
            return;
        }

        _uncappedUntil = null;
        if (IsOpen)
        {
            ApplyFrameRate(_frameRateWish);
        }
    }

    /// <summary>Raised each time another scene comes on screen, after the frame that first showed it.</summary>
    public event Action<Scene>? SceneShown;

    /// <summary>
    /// Raised each time another scene comes on screen, once its first frame is drawn and before that
    /// frame is shown: work begun on a worker here runs beside the showing (the driver finishes the
    /// frame's pixels then, with the main thread waiting on it), ahead of <see cref="SceneShown"/>.
    /// </summary>
    public event Action<Scene>? SceneDrawn;

    /// <summary>Fonts shared by all passes (available once the window is open).</summary>
    public FontCache Fonts => Frame.Fonts;

    /// <summary>Content textures shared by all passes (available once the window is open).</summary>
    public TextureCache Textures => Frame.Textures;

    private RaylibFrame Frame => _frame ?? throw new InvalidOperationException("The window is not open yet: call Open() (or Run()) first.");

    /// <summary>Adds a drawing pass; passes run in ascending <see cref="IRaylibPass.Order"/>, then in the order added.</summary>
    public void AddPass(IRaylibPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (_passes.Contains(pass))
        {
            throw new InvalidOperationException($"The pass {pass.GetType().Name} is already registered on this host.");
        }

        _passes.Add(pass);
        _passesSorted = false;
    }

    public bool RemovePass(IRaylibPass pass)
    {
        var removed = _passes.Remove(pass);
        _passesSorted = false;
        _reportedFailures.RemoveWhere(f => ReferenceEquals(f.Item1, pass));
        return removed;
    }

    /// <summary>Opens the window and the sound device.</summary>
    /// <exception cref="DisplayUnavailableException">There is no display, or the window cannot be created on it.</exception>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsOpen)
        {
            return;
        }

        // A window opened ahead of the host (OpenWindowAhead) is taken over as it is.
        if (!IsWindowReady())
        {
            OpenWindow(Runtime.Options.WindowWidth, Runtime.Options.WindowHeight, _options);
        }

        IsOpen = true;
        if (OperatingSystem.IsLinux())
        {
            WatchForDisplayLoss(EndAfterDisplayLoss);
        }

        // Ctrl+C and a polite kill end the loop like closing the window, so quit handlers still run.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            _signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _signalledToQuit = true;
            }));
        }

        // With a screenshot asked for, SIGUSR1 asks for one more: the next frame drawn is written to
        // the same path (the window checks photograph a run's moments so, from the game's own frame).
        if (_options.ScreenshotPath is not null && OperatingSystem.IsLinux())
        {
            _signals.Add(PosixSignalRegistration.Create(UserSignal1, context =>
            {
                context.Cancel = true;
                Volatile.Write(ref _captureAsked, 1);
            }));
        }

        // Escape is the game's back key, not a way to close the window.
        SetExitKey(KeyboardKey.Null);
        var environment = Runtime.GetModule<AppEnvironmentModule>();
        ApplyFrameRate(environment.TargetFrameRate);
        environment.TargetFrameRateChanged += ApplyFrameRate;

        // The sound device opens on a worker beside the first frame (probing the sound system takes
        // tens of milliseconds and needs no window); frames after the first wait for it.
        _soundOpening = Task.Run(SoundDeviceOpening.Open);

        _frame = new RaylibFrame(Runtime, new FontCache(DefaultFontFile.Find()), new TextureCache(Runtime));
        Runtime.Screen.Resize(GetScreenWidth(), GetScreenHeight());
        _lastFocused = IsWindowFocused();
        _lastMinimized = IsWindowMinimized();
    }

    /// <summary>
    /// Opens the window when needed, shows the scene as loaded, and runs frames until the window is
    /// closed, the game asks to quit, or <see cref="RaylibHostOptions.MaxFrames"/> frames ran; then
    /// raises the quitting event and closes the window. The first showing comes before the first
    /// engine frame, so components that have not started yet are drawn as their scene left them.
    /// </summary>
    /// <exception cref="DisplayUnavailableException">The window could not open.</exception>
    public void Run()
    {
        Open();

        ShowLoadedScene();
        while (!WindowShouldClose() && !Runtime.IsQuitRequested && !_signalledToQuit)
        {
            var last = _options.MaxFrames is { } max && FramesRun + 1 >= max;
            StepAndDraw(capture: last);
            if (last)
            {
                break;
            }
        }

        if (_options.ScreenshotPath is not null && !_screenshotTaken)
        {
            // The loop ended for another reason: draw the final state once more for the picture.
            DrawFrame(Capture.Last);
        }

        Runtime.NotifyQuitting();
        Close();
    }

    /// <summary>
    /// Opens the window when needed and runs and draws <paramref name="count"/> frames (fewer when the
    /// window closes or the game asks to quit), leaving the window open: for tools and benchmarks
    /// that drive the frames themselves. <see cref="Run"/> is the program's loop.
    /// </summary>
    /// <returns>The frames run.</returns>
    public int RunFrames(int count)
    {
        Open();
        ShowLoadedScene();
        var ran = 0;
        while (ran < count && !WindowShouldClose() && !Runtime.IsQuitRequested && !_signalledToQuit)
        {
            StepAndDraw(capture: false);
            ran++;
        }

        return ran;
    }

    /// <summary>
    /// Opens the window when needed and draws the scene as it stands, without running an engine
    /// frame: a window that shows a runtime another host steps (the benchmarks watch the headless
    /// bot's game so). Main thread, outside the runtime's own frame or in its draw phase.
    /// </summary>
    public void DrawCurrent()
    {
        Open();
        DrawFrame(Capture.None);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Close();
        _disposed = true;
    }

    /// <summary>
    /// Opens the backend's window before the host that will draw in it is made, for a program with
    /// other start-up work to do on other threads while the window opens (it takes a few hundred
    /// milliseconds). The host's <see cref="Open"/> then takes the window over; disposing the answer
    /// closes the window if no host did. Main thread.
    /// </summary>
    /// <exception cref="DisplayUnavailableException">There is no display, or the window cannot be created on it.</exception>
    public static IDisposable OpenWindowAhead(int width, int height, RaylibHostOptions? options = null)
    {
        if (IsWindowReady())
        {
            throw new InvalidOperationException("A window is open already.");
        }

        OpenWindow(width, height, options ?? new RaylibHostOptions());
        return new WindowAhead();
    }

    private static void OpenWindow(int width, int height, RaylibHostOptions options)
    {
        if (OperatingSystem.IsLinux())
        {
            // Until a host takes the window over, there is nothing of the game's to save: a display
            // that goes away now is one the window could not be opened on.
            WatchForDisplayLoss(options.StartFailed ?? WriteStartFailure);
            X11DisplayProbe.OpenWindowWhileConnected(() => OpenBackendWindow(width, height, options));
        }
        else
        {
            OpenBackendWindow(width, height, options);
        }

        if (!IsWindowReady())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            throw new DisplayUnavailableException($"The window could not be opened on display '{display}' (no usable OpenGL, or the display refused the connection).");
        }

        FitOnMonitor(width, height);
    }

    // A window taller or wider than its monitor would hide its edge off screen, out of reach of
    // the pointer; it is made smaller, keeping its shape, and centred on the monitor.
    private static void FitOnMonitor(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var (fitWidth, fitHeight) = WindowFit.Within(width, height, monitorWidth, monitorHeight);
        if (fitWidth == width && fitHeight == height)
        {
            return;
        }

        var origin = GetMonitorPosition(monitor);
        SetWindowSize(fitWidth, fitHeight);
        SetWindowPosition((int)origin.X + ((monitorWidth - fitWidth) / 2), (int)origin.Y + ((monitorHeight - fitHeight) / 2));
        EngineLog.Info($"The window opens at {fitWidth} x {fitHeight} to fit its monitor of {monitorWidth} x {monitorHeight}.");
    }

    private static void OpenBackendWindow(int width, int height, RaylibHostOptions options)
    {
        FontCache.BeginRasterising();
        BackendLog.Install();

        // Before the driver's threads start: each would otherwise take a C heap arena of its own.
        NativeHeap.Configure();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        using (BackendLog.Opening(options.StartFailed ?? WriteStartFailure))
        {
            InitWindow(width, height, options.Title);
        }
    }

    // A host that took the window over closes it itself (and it is then no longer open here).
    private sealed class WindowAhead : IDisposable
    {
        public void Dispose()
        {
            if (IsWindowReady())
            {
                CloseWindow();
            }
        }
    }

    private static void WriteStartFailure(string reason)
    {
        Console.Error.WriteLine($"The window could not be opened: {reason}");
        Console.Error.Flush();
        Environment.Exit(2);
    }

    // Without it, the display or the window taken away mid-play ends the process inside Xlib with
    // none of the quit handlers run.
    private static void WatchForDisplayLoss(Action<string> lost)
    {
        try
        {
            X11ConnectionLoss.Install(lost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"The X library could not be reached ({e.Message}); a display that goes away ends the game without its quit handlers.");
        }
    }

    /// <summary>
    /// The display or the window went away (<paramref name="reason"/> says which): the quit handlers
    /// run (the saved settings are written), then <see cref="RaylibHostOptions.DisplayLost"/> ends the
    /// process. Called from inside the backend's call that met the loss, which cannot go on.
    /// </summary>
    internal void EndAfterDisplayLoss(string reason)
    {
        EngineLog.Error($"The game ends: {reason}. It saves what it holds first.");
        Runtime.NotifyQuitting();
        (_options.DisplayLost ?? WriteDisplayLoss)(reason);
    }

    private static void WriteDisplayLoss(string reason)
    {
        Console.Error.WriteLine($"The game ended: {reason}.");
        Console.Error.Flush();
        Environment.Exit(2);
    }

    private void ApplyFrameRate(int wish)
    {
        _frameRateWish = wish;
        SetTargetFPS(_options.Uncapped || FramesUncapped ? 0 : wish > 0 ? wish : _options.DefaultFrameRate);
    }

    private void PollWindowState()
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (width != Runtime.Screen.WindowWidth || height != Runtime.Screen.WindowHeight)
        {
            Runtime.Screen.Resize(width, height);
        }

        var focused = IsWindowFocused();
        if (focused != _lastFocused)
        {
            _lastFocused = focused;
            Runtime.NotifyFocus(focused);
        }

        var minimized = IsWindowMinimized();
        if (minimized != _lastMinimized)
        {
            _lastMinimized = minimized;
            Runtime.NotifyPause(minimized);
        }

        // A tap shorter than a frame is pressed and let go before the frame reads the keys, so the
        // key's state never shows it down; the queue of keys pressed since the last frame keeps it.
        var back = IsKeyPressed(KeyboardKey.Escape);
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            back |= key == (int)KeyboardKey.Escape;
        }

        if (back)
        {
            Runtime.NotifyBack();
        }
    }

    /// <summary>
    /// The scene as loaded goes on screen at once (once per window); the first frame's work (every
    /// component's start, the first routines) then runs behind it instead of in front of it.
    /// </summary>
    private void ShowLoadedScene()
    {
        if (_loadedSceneShown)
        {
            return;
        }

        _loadedSceneShown = true;
        DrawFrame(Capture.None);
        _clock.Restart();
        _previous = 0;
        _lastShown = 0;
    }

    private void StepAndDraw(bool capture)
    {
        if (_uncappedUntil is { } until && _clock.Elapsed >= until)
        {
            CapFrames();
        }

        PollWindowState();
        var now = _clock.Elapsed.TotalSeconds;
        Runtime.RunFrame(FramesRun == 0 ? 0 : now - _previous);
        _previous = now;
        FramesRun++;

        // Uncapped frames are shown no more often than the frame rate would show them: the frames in
        // between only run (the answers they wait for come sooner), and the screen moves as it would;
        // the runtime is told, so a button that appears in one is not pressed before it is seen.
        // A frame that brings another scene, or one to photograph, is always shown. The ask is taken
        // as it is read: a signal that comes while this frame is drawn asks for the next one.
        var photograph = capture ? Capture.Last : Interlocked.Exchange(ref _captureAsked, 0) == 1 ? Capture.Asked : Capture.None;
        if (photograph == Capture.None && FramesUncapped && ReferenceEquals(_sceneOnScreen, Runtime.ActiveScene) && now - _lastShown < ShownInterval)
        {
            Runtime.FrameNotShown();
            return;
        }

        _lastShown = now;
        DrawFrame(photograph);
    }

    // Seconds between two shown frames at the frame rate the game asks for (or the host's default).
    private double ShownInterval => 1.0 / (_frameRateWish > 0 ? _frameRateWish : _options.DefaultFrameRate);

    /// <summary>Waits for the sound device to have opened (or failed to), once; the frames see the answer.</summary>
    private void JoinSound()
    {
        if (_soundOpening is not { } opening)
        {
            return;
        }

        _soundOpening = null;
        var opened = opening.GetAwaiter().GetResult();
        IsAudioAvailable = opened.Opened;
        if (_frame is not null)
        {
            _frame.SoundOpen = IsAudioAvailable;
        }

        if (opened.SilentLine is { } silent)
        {
            EngineLog.Warning(silent);
        }
    }

    // Stable: equal orders keep the order they were added in. An insertion sort over a handful of
    // passes (a sort over index pairs would have the runtime compile generic code on the first frame).
    private static IRaylibPass[] InDrawOrder(List<IRaylibPass> passes)
    {
        var sorted = passes.ToArray();
        for (var i = 1; i < sorted.Length; i++)
        {
            var pass = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].Order > pass.Order)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = pass;
        }

        return sorted;
    }

    private static double SinceProcessStart() => ProcessAge.Milliseconds();

    private void DrawFrame(Capture capture)
    {
        var frame = Frame;
        if (frame.FrameIndex > 0)
        {
            JoinSound();
        }

        if (!_passesSorted)
        {
            _drawOrder = InDrawOrder(_passes);
            _passes.Clear();
            _passes.AddRange(_drawOrder);
            _passesSorted = true;
        }

        // What the workers decoded for a scene being read goes to the driver between two frames.
        frame.Textures.StepPreload();

        var arriving = !ReferenceEquals(_sceneOnScreen, Runtime.ActiveScene);
        if (arriving)
        {
            // A new scene reads again what the last one found missing: it may be whole by now.
            frame.Textures.ForgetMissing();
        }

        BeginDrawing();
        ClearBackground(Color.Black);
        foreach (var pass in _drawOrder)
        {
            DrawPass(pass, frame);
        }

        if (_passes.Count == 0 || _options.ShowSceneOutline)
        {
            _outline ??= new SceneOutlinePass(asOverlay: _passes.Count > 0);
            DrawPass(_outline, frame);
        }

        if (capture != Capture.None && _options.ScreenshotPath is { } path)
        {
            var written = ScreenCapture.Save(path);
            if (capture == Capture.Last)
            {
                ScreenshotWritten = written;
                _screenshotTaken = true;
            }
        }

        if (arriving)
        {
            SceneDrawn?.Invoke(Runtime.ActiveScene);
        }

        EndDrawing();
        if (frame.FrameIndex == 0)
        {
            // Start-up time as a player sees it; bench/startup.py looks for this line.
            EngineLog.Info($"First frame on screen {SinceProcessStart():0} ms after the process started.");
        }

        if (arriving)
        {
            // When each scene is first seen (the start-up race times the game's first menu by it).
            _sceneOnScreen = Runtime.ActiveScene;
            EngineLog.Info($"Scene '{_sceneOnScreen.Name}' on screen {SinceProcessStart():0} ms after the process started.");
            SceneShown?.Invoke(_sceneOnScreen);
            _recordOnRelease = _sceneImages is not null && _sceneOnScreen.Name == _readingAheadFor ? _sceneOnScreen.Name : null;
            _readingAheadFor = null;
            frame.Textures.MarkUse();
            _releaseAtFrame = frame.FrameIndex + SceneSettleFrames;
        }
        else if (frame.FrameIndex == _releaseAtFrame)
        {
            if (_recordOnRelease is { } settled)
            {
                _recordOnRelease = null;
                KeepSceneImages(settled, frame.Textures.Marked());
            }

            // The previous scene's images stay in the driver otherwise (the software GL driver keeps
            // a copy of each in main memory), and every level would add its own.
            frame.Textures.ReleaseUnmarked();

            // What the scene change freed (the last scene's images, the new one's decoding buffers)
            // goes back to the system, or the C heap keeps it for the process's life.
            NativeHeap.Trim();
        }

        MakeReadyComingScene(frame);
        frame.FrameIndex++;
        if (frame.FrameIndex % SweepEveryFrames == 0)
        {
            frame.Textures.Sweep();
        }
    }

    // A scene read in the background (the start screen behind the loading screen) has the images it
    // showed last time decoded and uploaded while it is read, from the frame after it was asked for.
    private void MakeReadyComingScene(RaylibFrame frame)
    {
        if (_sceneImages is null || Runtime.SceneFlow.ComingInBackground is not { } coming || coming == _readingAheadFor)
        {
            return;
        }

        _readingAheadFor = coming;
        if (_sceneImages.For(coming) is { Count: > 0 } images && frame.Textures.Preload(images, TextureDetail.DropFor(frame.Scale)) is var count and > 0)
        {
            EngineLog.Info($"Making ready {count} images the scene '{coming}' showed last time, while it is read.");
        }
    }

    // The record changes when a scene shows other images than last time; it is written beside the frames.
    private void KeepSceneImages(string scene, List<RecordedImage> shown)
    {
        if (_sceneImages is null || _options.SceneImageRecordFile is not { } file || shown.Count == 0 || !_sceneImages.Set(scene, shown))
        {
            return;
        }

        var bytes = _sceneImages.Encoded();
        _recordWriting = _recordWriting.ContinueWith(
            _ =>
            {
                try
                {
                    AtomicFile.Write(file, bytes);
                }
                catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
                {
                    EngineLog.Warning($"The images scenes showed could not be kept in {file} ({e.Message}); the next start loads them on their first frames.");
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    // SIGUSR1 on Linux (the runtime takes a signal's raw number cast to its enumeration).
    private const PosixSignal UserSignal1 = (PosixSignal)10;

    /// <summary>Which frames are written to the screenshot path: the last one, or one a signal asked for.</summary>
    private enum Capture
    {
        None,
        Last,
        Asked,
    }

    private void DrawPass(IRaylibPass pass, RaylibFrame frame)
    {
        try
        {
            pass.Draw(frame);
        }
        catch (Exception ex)
        {
            // A broken pass would otherwise log the same trace sixty times a second.
            if (_reportedFailures.Add((pass, ex.GetType().FullName + ": " + ex.Message)))
            {
                EngineLog.Exception(ex, $"Drawing pass {pass.GetType().Name} failed");
            }

            // The pass may have stopped inside a mode it opened; close them so the next pass draws normally.
            EndShaderMode();
            EndBlendMode();
            EndScissorMode();
            EndMode3D();
            EndTextureMode();
        }
    }

    private void Close()
    {
        _loadedSceneShown = false;
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        foreach (var registration in _signals)
        {
            registration.Dispose();
        }

        _signals.Clear();
        if (Runtime.TryGetModule<AppEnvironmentModule>(out var environment) && environment is not null)
        {
            environment.TargetFrameRateChanged -= ApplyFrameRate;
        }

        foreach (var pass in _passes.OfType<IDisposable>().ToArray())
        {
            try
            {
                pass.Dispose();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Disposing pass {pass.GetType().Name} failed");
            }
        }

        _frame?.Textures.Dispose();

        // A record being written is let finish (a guard against a stuck disk, not a measure).
        _recordWriting.Wait(TimeSpan.FromSeconds(5));
        _frame?.Fonts.Dispose();
        _frame = null;
        JoinSound();
        if (IsAudioAvailable)
        {
            SoundDeviceClosing.Close(CloseAudioDevice, SoundDeviceClosing.Limit);
            IsAudioAvailable = false;
        }

        CloseWindow();
    }
}
