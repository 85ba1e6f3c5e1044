using Gloamery.Desktop.Launch;
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Raylib.Audio;
using Gloamery.Engine.Raylib.World;
using Gloamery.Platform.Desktop;

namespace Gloamery.Desktop;

/// <summary>The desktop program: reads the flags, builds the engine and the window, loads the start scene, runs.</summary>
public static class Program
{
    /// <summary>Exit code for a refused command line, a missing display, a data folder another running copy holds, or the display or window taken away while the game runs.</summary>
    public const int UsageOrDisplayError = 2;

    /// <summary>Exit code when the game could not start (for instance, no such scene).</summary>
    public const int StartError = 1;

    public static int Main(string[] args)
    {
        // Before any thread of ours allocates from the C heap: each would otherwise keep an arena of its own.
        NativeHeap.Configure();
        var parsed = CommandLine.Parse(args);
        if (!parsed.IsValid)
        {
            SayLine(Console.Error, $"Gloamery: {parsed.Error}");
            Say(Console.Error, CommandLine.Usage);
            return UsageOrDisplayError;
        }

        if (parsed.Options!.ShowHelp)
        {
            Say(Console.Out, CommandLine.Usage);
            Say(Console.Out, CommandLine.MiniGameList(ContentRootLocator.Locate(null, Environment.GetEnvironmentVariable)));
            return 0;
        }

        if (parsed.Options.StartProfilePath is { } profile)
        {
            return StartProfileRecorder.Record(profile, ContentRootLocator.Locate(null, Environment.GetEnvironmentVariable), IsDevelopmentBuild);
        }

        if (parsed.Options.FontAtlasPath is { } atlas)
        {
            return RecordFontAtlas(atlas);
        }

        return Run(parsed.Options);
    }

    private static int Run(LaunchOptions launch)
    {
        var contentRoot = ContentRootLocator.Locate(null, Environment.GetEnvironmentVariable);
        var options = new EngineOptions { ContentRoot = contentRoot, DataDirectory = launch.DataDirectory };
        var paths = AppPathSet.Resolve(options, Environment.GetEnvironmentVariable);

        // Before anything in the data folder is read: a second copy of the game on it would write
        // its own idea of the player's progress over the first one's. Held until the program ends.
        if (!DataFolderLock.TryTake(paths.PersistentData, out var folderLock))
        {
            SayLine(Console.Error, $"Gloamery: the data folder {paths.PersistentData} is in use by another copy of the game; close that one first, or start this one with another --data-dir.");
            return UsageOrDisplayError;
        }

        using var heldFolder = folderLock;

        // The text font's distance field (read from the atlas kept beside the face, or made afresh
        // when there is none) is begun now, for the first frame to find it.
        FontCache.BeginRasterising();
        return Run(launch, options, contentRoot, paths.Cache);
    }

    private static int Run(LaunchOptions launch, EngineOptions options, string contentRoot, string cacheFolder)
    {
        var hostOptions = new RaylibHostOptions
        {
            MaxFrames = launch.Frames,
            ScreenshotPath = launch.ScreenshotPath,
            ShowSceneOutline = launch.ShowOutline,

            // The start screen's images are made ready behind the loading screen, from what it
            // showed last time, or on a first start from what the build's own start showed.
            SceneImageRecordFile = Path.Combine(cacheFolder, SceneImageRecord.FileName),
            SceneImageSeedFile = Path.Combine(AppContext.BaseDirectory, SceneImageRecord.FileName),
            StartFailed = reason =>
            {
                // Called from inside the backend's window call, which cannot return safely: end here.
                SayLine(Console.Error, $"Gloamery: the window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}': {reason}");
                Environment.Exit(UsageOrDisplayError);
            },
            DisplayLost = reason =>
            {
                // Called from inside the backend's call that met the loss, after the quit handlers saved.
                SayLine(Console.Error, $"Gloamery: {reason}; the game saved and ended.");
                Environment.Exit(UsageOrDisplayError);
            },
        };

        // The window takes a few hundred milliseconds to open and needs nothing of the game: the
        // runtime, the log, the host and the first scene's reading are made on a worker meanwhile.
        // A scene named on the command line is checked before any window opens.
        var preparing = Task.Run(() => Prepare(launch, options, contentRoot, hostOptions));
        if (launch.Scene != CommandLine.DefaultScene && preparing.GetAwaiter().GetResult().Error is { } refused)
        {
            return Refuse(preparing.Result, refused);
        }

        IDisposable? window = null;
        DisplayUnavailableException? noWindow = null;
        Exception? noLibrary = null;
        var garbage = new StartGarbage();
        garbage.CollectAfter(preparing.ContinueWith(
            static p => p.Status == TaskStatus.RanToCompletion && p.Result.WarmUp is { } warmUp ? warmUp : Task.FromCanceled(new CancellationToken(canceled: true)),
            TaskScheduler.Default).Unwrap());
        try
        {
            window = RaylibHost.OpenWindowAhead(options.WindowWidth, options.WindowHeight, hostOptions);
        }
        catch (DisplayUnavailableException e)
        {
            noWindow = e;
        }
        catch (Exception e) when (BackendLibrary.IsMissing(e))
        {
            noLibrary = e;
        }

        garbage.WindowOpened();

        // What the runtime compiled on the way to the first menu last time is compiled again on
        // spare cores from here on, ahead of the main thread. Not before the window is open: that
        // compiling, beside the driver's start (which loads and links the GL driver's libraries),
        // slowed the window's opening by more than it saved. A start without a window records
        // none: its profile would take the place of the last real start's.
        using var compileProfile = window is null ? null : StartUpCompileProfile.Begin(cacheFolder);

        using var windowScope = window;
        using var start = preparing.GetAwaiter().GetResult();
        if (start.Error is { } error)
        {
            return Refuse(start, error);
        }

        if (noLibrary is not null)
        {
            SayLine(Console.Error, $"Gloamery: the window's library could not be loaded from {AppContext.BaseDirectory}: {LogText.Line(noLibrary.Message.Split('\n')[0]).TrimEnd(' ', ':')}");
            return StartError;
        }

        if (noWindow is not null)
        {
            SayLine(Console.Error, $"Gloamery: {noWindow.Message}");
            return UsageOrDisplayError;
        }

        var runtime = start.Runtime;
        var host = start.Host!;
        runtime.AdoptMainThread();

        // The start, up to the first scene after the loading screen: the compile profile records it,
        // and the loading screen's frames, which mostly wait for the services' answers a frame
        // later, follow one another without waiting for the frame rate's tick.
        if (launch.Scene == CommandLine.DefaultScene)
        {
            host.UncapFrames(LongestUncappedLoading);
        }

        // Writing the profile takes about a frame, and while the runtime writes it every thread that
        // meets code for the first time waits: it is begun as the first scene after the loading
        // screen goes on screen, when the main thread waits on the driver's showing of that frame
        // and runs no new code, not when the start screen's own first frame begins. From then on
        // what the first level needs is compiled ahead from the build's profile.
        host.SceneDrawn += drawn =>
        {
            if (drawn.Name != CommandLine.DefaultScene)
            {
                compileProfile?.EndStartUpAside();
            }
        };

        host.SceneShown += shown =>
        {
            if (shown.Name != CommandLine.DefaultScene)
            {
                host.CapFrames();
            }
        };

        // The host takes over the window opened above (it cannot fail to open any more).
        host.Open();
        start.WarmUp!.Wait();
        GameWorld world;
        try
        {
            // The loading screen goes on screen as built, before the services start behind it; its
            // objects wake once they are up. Only the loading screen is made to be seen that way: any
            // other first scene (the start screen, the previews, the gallery) shows panels that its
            // own objects hide or fill when they wake, so it is first drawn after they have.
            var drawBeforeServices = start.Scene == CommandLine.DefaultScene;
            world = GameWorld.BuildWithFirstScene(
                runtime, new DesktopStandIns(), new GameWorldOptions { DevelopmentBuild = IsDevelopmentBuild }, start.Scene, _ =>
                {
                    if (drawBeforeServices)
                    {
                        host.DrawCurrent();
                    }
                });
        }
        catch (WorldStartException e)
        {
            SayLine(Console.Error, $"Gloamery: {e.Message}");
            return StartError;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"The scene '{launch.Scene}' could not be loaded");
            SayLine(Console.Error, $"Gloamery: the scene '{launch.Scene}' could not be loaded: {e.Message}");
            return StartError;
        }

        using var worldScope = world;
        try
        {
            if (start.GalleryGame is { } galleryGame && MiniGameGallery.Load()?.Open(galleryGame) != true)
            {
                SayLine(Console.Error, $"Gloamery: the mini-game '{galleryGame}' could not be opened (see the log).");
                return StartError;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"The scene '{launch.Scene}' could not be loaded");
            SayLine(Console.Error, $"Gloamery: the scene '{launch.Scene}' could not be loaded: {e.Message}");
            return StartError;
        }

        host.Run();
        return launch.ScreenshotPath is not null && !host.ScreenshotWritten ? StartError : 0;
    }

    // The shipped face's distance field, made once and kept where a start finds it instead of making it.
    private static int RecordFontAtlas(string target)
    {
        var face = Path.Combine(AppContext.BaseDirectory, DefaultFontFile.ShippedRelativePath);
        string? failure;
        try
        {
            failure = File.Exists(face) ? FontCache.RecordAtlas(face, target) : $"the program's face {face} is missing";
        }
        catch (Exception e) when (BackendLibrary.IsMissing(e))
        {
            failure = $"the window's library could not be loaded from {AppContext.BaseDirectory}";
        }

        if (failure is not null)
        {
            SayLine(Console.Error, $"Gloamery: no font atlas recorded: {failure}.");
            return StartError;
        }

        SayLine(Console.Out, $"Gloamery: the distance field of {face} is kept in {target}.");
        return 0;
    }

    private static int Refuse(GameStart start, string error)
    {
        start.Dispose();
        SayLine(Console.Error, $"Gloamery: {error}");
        return StartError;
    }

    /// <summary>
    /// What the start needs besides the window, made on a worker: the runtime and its log file, the
    /// host and its passes (nothing of the backend is touched until the host opens), the start
    /// scene checked, and the reading ahead of the world's start and of that scene begun.
    /// </summary>
    private static GameStart Prepare(LaunchOptions launch, EngineOptions options, string contentRoot, RaylibHostOptions hostOptions)
    {
        var start = new GameStart(new EngineRuntime(options));
        try
        {
            var runtime = start.Runtime;
            if (launch.SteppedClock)
            {
                // Before the world is built: its services read the clock and draw random numbers as they start.
                runtime.UseSteppedClock();
                runtime.EvenFrameSeconds = EngineRuntime.StandardFrameSeconds;
            }

            SayLine(Console.Out, $"Gloamery: data folder {AppEnvironment.PersistentDataPath}");
            start.LogFile = StartLogFile();

            // "MiniGame:ClassName" plays that game's gallery level in the gameplay scene.
            var galleryGame = MiniGameGallery.GameNameIn(launch.Scene);
            if (galleryGame is not null && !CommandLine.MiniGameNames(contentRoot).Contains(galleryGame))
            {
                start.Error = $"there is no mini-game named '{galleryGame}'; the gallery has: {string.Join(", ", CommandLine.MiniGameNames(contentRoot))}.";
                return start;
            }

            var scene = galleryGame is null ? launch.Scene : MiniGameGallery.GameSceneName;
            if (string.IsNullOrWhiteSpace(scene) || !runtime.GetModule<DocumentLibrary>().Exists($"{DocumentSceneSource.Folder}/{scene}"))
            {
                start.Error = $"there is no scene named '{scene}' under {Path.Combine(contentRoot, DocumentSceneSource.Folder)}.";
                return start;
            }

            start.Scene = scene;
            start.GalleryGame = galleryGame;

            // The window backend: the world under the UI, the mouse as the finger, sound after drawing.
            var host = start.Host = new RaylibHost(runtime, hostOptions);
            host.AddPass(new WorldPass());
            host.AddPass(new UiPass());
            host.AddPass(new RaylibSoundOutput());
            start.Mouse = new RaylibMousePointer(runtime.Screen);
            runtime.PointerDevice = start.Mouse;

            // While the window opens, the world's start and the first scene are read ahead.
            start.WarmUp = GameWorld.WarmUp(runtime, scene);
            return start;
        }
        catch
        {
            start.Dispose();
            throw;
        }
    }

#if DEBUG
    private const bool IsDevelopmentBuild = true;
#else
    private const bool IsDevelopmentBuild = false;
#endif

    // The loading screen normally hands over within half a second; one that waits longer goes back to the frame rate.
    private static readonly TimeSpan LongestUncappedLoading = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Writes the program's own text; standard output or error that cannot be written (a full disk
    /// behind a redirection, a closed pipe) costs the text, not the run.
    /// </summary>
    private static void Say(TextWriter writer, string text)
    {
        try
        {
            writer.Write(text);
            writer.Flush();
        }
        catch (IOException)
        {
        }
    }

    private static void SayLine(TextWriter writer, string line) => Say(writer, line + Environment.NewLine);

    /// <summary>Copies the engine console into Logs/gloamery.log in the data folder; the game runs on without it.</summary>
    private static LogFileRegistration StartLogFile()
    {
        var folder = Path.Combine(AppEnvironment.PersistentDataPath, "Logs");
        try
        {
            return new LogFileRegistration(FileLogSink.Open(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"No log file in {folder}: {e.Message}");
            return new LogFileRegistration(null);
        }
    }

    /// <summary>What <see cref="Prepare"/> made, disposed in the reverse order of its making.</summary>
    private sealed class GameStart(EngineRuntime runtime) : IDisposable
    {
        public EngineRuntime Runtime { get; } = runtime;

        public LogFileRegistration? LogFile { get; set; }

        public RaylibHost? Host { get; set; }

        public RaylibMousePointer? Mouse { get; set; }

        public Task? WarmUp { get; set; }

        public string Scene { get; set; } = "";

        public string? GalleryGame { get; set; }

        /// <summary>Why the start cannot go on (a scene or mini-game that is not there); null when it can.</summary>
        public string? Error { get; set; }

        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            Mouse?.Dispose();
            Host?.Dispose();
            LogFile?.Dispose();
            Runtime.Dispose();
        }
    }

    private sealed class LogFileRegistration : IDisposable
    {
        private readonly FileLogSink? _sink;

        public LogFileRegistration(FileLogSink? sink)
        {
            _sink = sink;
            if (sink is not null)
            {
                EngineLog.AddSink(sink);
            }
        }

        public void Dispose()
        {
            if (_sink is not null)
            {
                EngineLog.RemoveSink(_sink);
                _sink.Dispose();
            }
        }
    }
}
