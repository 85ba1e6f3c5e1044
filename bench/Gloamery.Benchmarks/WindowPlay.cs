using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Raylib.World;
using Gloamery.Tests.Episodes;

namespace Gloamery.Benchmarks;

/// <summary>
/// The episodes bot's playthrough watched in the real window: the bot plays headless on the
/// stepped clock as in the tests, and every <c>--draw-every</c>th frame is drawn into the window
/// by the world and UI passes (so every texture, mesh and font size the levels show is loaded, as
/// a player's window loads them), in a window of the executable's size (or <c>--window WxH</c>). Stops after <c>--levels</c> levels (10: the first episode) and
/// prints the process's peak resident set. Run it under a display:
/// <code>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run -c Release --project bench/Gloamery.Benchmarks -- window-play --levels 10</code>
/// </summary>
public static class WindowPlay
{
    public static int Run(IReadOnlyList<string> args)
    {
        // As the game's executable does first of all.
        NativeHeap.Configure();
        var every = Math.Max(1, HeadlessPlay.IntOption(args, "--draw-every", 6));
        var levels = HeadlessPlay.IntOption(args, "--levels", 10);
        using var bot = new GameBot(new BotPlan(b => b.Visits.Count >= levels));
        var hostOptions = new RaylibHostOptions { Uncapped = true };

        // The window the game's executable opens unless --window WxH says otherwise (the headless
        // world's screen is the reference size, 1080x1920; a window that large loads every image
        // whole and draws four times the pixels).
        var game = new EngineOptions();
        (int width, int height) = WindowSize(args, game.WindowWidth, game.WindowHeight);
        using var window = RaylibHost.OpenWindowAhead(width, height, hostOptions);
        using var host = new RaylibHost(bot.World.Runtime, hostOptions);
        host.AddPass(new WorldPass());
        host.AddPass(new UiPass());
        host.Open();
        Console.WriteLine($"window-play: a {bot.World.Runtime.Screen.WindowWidth} x {bot.World.Runtime.Screen.WindowHeight} window");
        var frames = 0L;
        var drawn = 0L;
        using var drawing = bot.World.Runtime.AddPhaseHandler(FramePhase.Draw, () =>
        {
            if (frames++ % every == 0)
            {
                host.DrawCurrent();
                drawn++;
            }
        });
        var wall = System.Diagnostics.Stopwatch.StartNew();

        // Each level's own peak: the kernel's peak counter is reset when a level starts.
        bot.LevelPlayed += visit =>
        {
            Console.WriteLine($"  E{visit.Episode} L{visit.Level} {visit.Name}: peak resident set of the level {HeadlessPlay.PeakResidentMegabytes()}, now {ResidentMegabytes()} MB; {host.Textures.LoadedImages} images, {host.Fonts.LoadedAtlases} font atlases loaded");
            ResetPeak();
        };
        bot.FirstStart();
        ResetPeak();
        bot.PlayEverything();
        Console.WriteLine($"window-play: {bot.Visits.Count} levels ({string.Join(", ", bot.Visits.Select(v => $"E{v.Episode} L{v.Level}{(v.Won ? "" : " lost")}"))}), {frames} frames, {drawn} drawn, {wall.Elapsed.TotalSeconds:0} s");
        Console.WriteLine($"peak resident set: {HeadlessPlay.PeakResidentMegabytes()}; managed heap now {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0.0} MB");
        return bot.Visits.All(v => v.Won) ? 0 : 1;
    }

    private static (int Width, int Height) WindowSize(IReadOnlyList<string> args, int width, int height)
    {
        int at = args.ToList().IndexOf("--window");
        if (at < 0 || at + 1 >= args.Count)
        {
            return (width, height);
        }

        string[] parts = args[at + 1].Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Starts the kernel's peak resident set (VmHWM) again from the current one.</summary>
    private static void ResetPeak()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static long ResidentMegabytes()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return line is null ? -1 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024;
    }
}
