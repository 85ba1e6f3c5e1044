using System.Diagnostics;
using System.Runtime.InteropServices;
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Raylib.Audio;
using Gloamery.Engine.Raylib.World;
using Gloamery.Platform.Desktop;

namespace Gloamery.Benchmarks;

/// <summary>
/// What a window frame of the game costs against drawing the same content by hand: the world is
/// built as the desktop program builds it, the scene runs uncapped, then in turns the game runs
/// <c>--frames</c> frames (engine frame, world, UI and sound passes) and <see cref="HandDrawnFrame"/>
/// draws a frame taken down from it as many times, in the same window. Reports medians per frame of
/// the wall clock and of the main thread's CPU time. Run it under a display:
/// <code>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run -c Release --project bench/Gloamery.Benchmarks -- window-frame Parlour</code>
/// </summary>
public static class WindowFrameCost
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static int Run(IReadOnlyList<string> args)
    {
        var scene = args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "E2:6";
        var play = HeadlessPlay.IntOption(args, "--play", 20);
        var frames = HeadlessPlay.IntOption(args, "--frames", 300);
        var rounds = HeadlessPlay.IntOption(args, "--rounds", 7);
        var warmUp = HeadlessPlay.IntOption(args, "--warm-up", 600);
        var data = Path.Combine(Path.GetTempPath(), "gloamery-window-frame-" + Guid.NewGuid().ToString("N")[..8]);
        Environment.SetEnvironmentVariable("GLOAMERY_STANDIN_PRIVACYPOPUP_AUTOACCEPTAFTERFRAMES", "1");
        using var runtime = new EngineRuntime(new EngineOptions { ContentRoot = ContentRootLocator.Locate(null, Environment.GetEnvironmentVariable), DataDirectory = data });
        using var host = new RaylibHost(runtime, new RaylibHostOptions { Uncapped = true });
        // The host disposes its passes when it closes.
        host.AddPass(new WorldPass());
        host.AddPass(new UiPass());
        host.AddPass(new RaylibSoundOutput());
        using var mouse = new RaylibMousePointer(runtime.Screen);
        runtime.PointerDevice = mouse;
        host.Open();
        using var game = GameWorld.Build(runtime, new DesktopStandIns());
        if (Level(scene) is var (episode, level))
        {
            StartLevel(host, episode, level, play);
        }
        else
        {
            runtime.SceneFlow.LoadNow(scene);
        }

        host.RunFrames(warmUp);
        var games = new List<(double Wall, double Cpu)>();
        var floors = new List<(double Wall, double Cpu)>();
        HandDrawnFrame? last = null;
        for (var r = 0; r < rounds; r++)
        {
            games.Add(Measure(frames, () => host.RunFrames(frames)));

            // The frame the game has just drawn, by hand (taken anew each round: the level moves on).
            last?.Dispose();
            last = new HandDrawnFrame(host);
            last.Draw(10);
            floors.Add(Measure(frames, () => last.Draw(frames)));
        }

        using var floor = last!;

        Console.WriteLine($"{scene}: {rounds} rounds of {frames} frames after {warmUp}, uncapped, {Environment.ProcessorCount} cores, load average {HeadlessPlay.LoadAverage()}");
        Console.WriteLine($"  by hand: {floor.MeshDraws} mesh and sprite draws, {floor.Particles} particles, {floor.UiTriangles} UI triangles, {floor.Texts} texts; left out: {floor.LeftOut} lines, outlines and texture cameras");
        Report("game", games, floors);
        Report("by hand", floors, floors);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>"E2:6" names the sixth level of the second episode; anything else is a scene name.</summary>
    private static (int Episode, int Level)? Level(string name)
    {
        var parts = name.TrimStart('E').Split(':');
        return name.StartsWith('E') && parts.Length == 2 && int.TryParse(parts[0], out var e) && int.TryParse(parts[1], out var l) ? (e, l) : null;
    }

    /// <summary>The gameplay scene with <paramref name="level"/> of <paramref name="episode"/> current, started as the start screen's play does, then played on for <paramref name="seconds"/> (the level's story runs by itself up to its first choice or game).</summary>
    private static void StartLevel(RaylibHost host, int episode, int level, int seconds)
    {
        var runtime = host.Runtime;
        Gloamery.Engine.Storage.SavedSettings.SetInt("currentOpisodeIDKey", episode);
        Gloamery.Engine.Storage.SavedSettings.SetInt("isEpisodeUnlockKey" + episode, 1);
        Gloamery.Engine.Storage.SavedSettings.SetInt("CurrentLevel_" + episode, level);
        Gloamery.Engine.Storage.SavedSettings.SetInt(LevelControllerBase.SkinOfferShownKey, 1);
        runtime.SceneFlow.LoadNow("GameScene");

        // At least one frame first: the screens subscribe to the level's start before it, so a play
        // pressed earlier would leave the start screen up over the level.
        var waited = 0;
        do
        {
            host.RunFrames(1);
        }
        while (++waited < 600 && UIManager.Instance?.UIGameStart is not { Node.ActiveInHierarchy: true });

        var manager = LevelManager.Instance ?? throw new InvalidOperationException("the gameplay scene has no level manager");
        manager.SetCurrentEpisode(manager.EpisodeDataStore!.GetEpisodeById(episode)!);
        (GamePlayManager.Instance ?? throw new InvalidOperationException("the gameplay scene has no game play manager")).GameStarted();
        if (UIManager.Instance?.UIGameStart is { Node.ActiveInHierarchy: true })
        {
            throw new InvalidOperationException("the start screen is still up after play: the frames would measure it over the level");
        }

        host.RunFrames(seconds * 60);
        Console.WriteLine($"E{episode} L{level}: {LevelControllerBase.Instance?.stageName} after {seconds} s, stage {GameStateController.Instance?.currentSequence?.Node.Name}");
    }

    private static void Report(string name, List<(double Wall, double Cpu)> runs, List<(double Wall, double Cpu)> floor)
    {
        var wall = Median(runs.Select(r => r.Wall));
        var cpu = Median(runs.Select(r => r.Cpu));
        var floorWall = Median(floor.Select(r => r.Wall));
        var floorCpu = Median(floor.Select(r => r.Cpu));
        Console.WriteLine($"  {name,-8} wall {wall:0.000} ms/frame ({wall / floorWall:0.00}x)   main thread cpu {cpu:0.000} ms/frame ({cpu / floorCpu:0.00}x)   rounds: {string.Join(" ", runs.Select(r => r.Cpu.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static (double Wall, double Cpu) Measure(int frames, Action run)
    {
        var cpu0 = ThreadCpuMilliseconds();
        var wall = Stopwatch.StartNew();
        run();
        return (wall.Elapsed.TotalMilliseconds / frames, (ThreadCpuMilliseconds() - cpu0) / frames);
    }

    private static double ThreadCpuMilliseconds() =>
        clock_gettime(ThreadCpuClock, out var t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : double.NaN;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
