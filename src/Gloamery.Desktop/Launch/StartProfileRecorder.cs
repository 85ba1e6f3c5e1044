using System.Runtime;
using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Desktop;

namespace Gloamery.Desktop.Launch;

/// <summary>
/// Records the compile profile a first start reads (<see cref="StartUpCompileProfile"/>): the game
/// starts without a window, on a stepped clock and a scratch data folder, from the loading screen to
/// the start screen, the first start's privacy pop-up accepted, then through a tap on PLAY into the
/// first level, and the methods the runtime compiled on the way go to the file. The build does this
/// once for each build of the program, so even the first start of a new install finds them
/// compiled ahead on spare cores. Beside the profile it writes the images the start screen showed
/// in its first frames (<see cref="SceneImageRecord"/>), which a first start makes ready behind its
/// loading screen. Run it in a process of its own: the runtime takes one profile folder per process.
/// </summary>
public static class StartProfileRecorder
{
    // Frames given to the start screen once it has come, so its first frames' code is in the profile too.
    private const int StartScreenFrames = 30;

    // The loading screen hands over within a second of game time; a start that takes longer is stuck.
    private const double LongestLoadingSeconds = 30;

    /// <summary>Records into <paramref name="file"/>: 0 when it is written, <see cref="Program.StartError"/> (and a line on stderr) when not.</summary>
    public static int Record(string file, string contentRoot, bool developmentBuild)
    {
        string target;
        try
        {
            target = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"cannot write to '{file}': {e.Message}");
        }

        var recording = $"{target}.{Environment.ProcessId}.recording";
        var data = Path.Combine(Path.GetTempPath(), $"gloamery-profile-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
        var startScreenImages = new List<RecordedImage>();
        string? failure;
        try
        {
            File.Delete(recording);
            ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(target)!);
            try
            {
                failure = PlayToStartScreen(contentRoot, data, developmentBuild, () => ProfileOptimization.StartProfile(Path.GetFileName(recording)), startScreenImages);
            }
            finally
            {
                // Ends the recording: the runtime writes the file now.
                ProfileOptimization.StartProfile(null);
            }

            if (failure is null && !File.Exists(recording))
            {
                failure = "the start screen came, but the runtime wrote no profile";
            }

            if (failure is null)
            {
                var images = new SceneImageRecord();
                images.Set(LoadingSceneManager.GameSceneName, startScreenImages);
                images.Write(Path.Combine(Path.GetDirectoryName(target)!, SceneImageRecord.FileName));
                File.Move(recording, target, overwrite: true);
                return 0;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = e.Message;
        }
        finally
        {
            TryDelete(() => File.Delete(recording));
            TryDelete(() => Directory.Delete(data, recursive: true));
        }

        return Refuse(failure);
    }

    /// <summary>
    /// The desktop program's own start, without a window; null when the start screen came. The
    /// recording begins where a start's does (<see cref="StartUpCompileProfile"/>): after the runtime
    /// is made and the world's start read ahead, which a start does beside the window's opening.
    /// The profile is read back in the order it was recorded, so what the first frame meets comes
    /// first, as in a start's own profile.
    /// </summary>
    private static string? PlayToStartScreen(string contentRoot, string data, bool developmentBuild, Action beginRecording, List<RecordedImage> startScreenImages)
    {
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = contentRoot, DataDirectory = data });
        GameWorld.WarmUp(host.Runtime, CommandLine.DefaultScene).Wait();
        beginRecording();
        // Each frame's UI is laid out into a draw list, as the window's frames do before they draw
        // it: that code, and the framework's generic code it makes for the UI's own types, is met
        // on the main thread by the first frame of a start. The loading screen is first drawn as
        // built, before the services start behind it, as the window draws it.
        var ui = host.Runtime.GetModule<UiSystem>();

        // The images are noted as the game's window, at its first size, would load them.
        var game = new EngineOptions();
        var windowScale = Math.Min(game.WindowWidth / (float)game.ReferenceWidth, game.WindowHeight / (float)game.ReferenceHeight);
        var drawList = new UiDrawList();
        var standIns = new DesktopStandIns(StandInSettings.FromValues([new("privacyPopup.autoAcceptAfterFrames", "1")]));
        using var world = GameWorld.BuildWithFirstScene(
            host.Runtime, standIns, new GameWorldOptions { DevelopmentBuild = developmentBuild }, CommandLine.DefaultScene, _ => ui.BuildDrawList(drawList));

        void Frames(int count, List<RecordedImage>? images = null)
        {
            for (var i = 0; i < count; i++)
            {
                host.Step();
                ui.BuildDrawList(drawList);
                if (images is not null)
                {
                    SceneImageRecord.Note(drawList, windowScale, images);
                }
            }
        }

        try
        {
            host.StepUntil(
                () =>
                {
                    ui.BuildDrawList(drawList);
                    return host.Runtime.ActiveScene.Name != CommandLine.DefaultScene;
                },
                LongestLoadingSeconds);
        }
        catch (TimeoutException)
        {
            return $"the loading screen did not hand over within {LongestLoadingSeconds} s of frames";
        }

        // The start screen's first frames, whose images the window would load as they come.
        SceneImageRecord.Note(drawList, windowScale, startScreenImages);
        Frames(StartScreenFrames, startScreenImages);

        // Then PLAY, as a player taps it: the first level's reading, linking and first frames are the
        // code a start meets next, and the start screen leaves the spare cores the time to compile it.
        if (UIManager.Instance?.UIGameStart?.startButton is not { } play)
        {
            return "the start screen has no PLAY button";
        }

        host.TapOn(play);
        Frames(StartScreenFrames);
        return null;
    }

    private static int Refuse(string reason)
    {
        Console.Error.WriteLine($"Gloamery: no start-up compile profile recorded: {reason}.");
        return Program.StartError;
    }

    private static void TryDelete(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A scratch file or folder left behind is harmless; the temporary folder is the system's.
        }
    }
}
