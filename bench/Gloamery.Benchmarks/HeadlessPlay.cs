using System.Diagnostics;
using Gloamery.Engine;
using Gloamery.Tests.Episodes;
using Gloamery.Tests.MiniGames;

namespace Gloamery.Benchmarks;

/// <summary>
/// How much faster than real time the game plays headless: levels played to their end by the tests'
/// bots on the stepped clock, game time over wall time (and over CPU time). Not a BenchmarkDotNet
/// run: a play is seconds long and its worlds are whole games.
/// <code>
/// dotnet run -c Release --project bench/Gloamery.Benchmarks -- headless-play playthrough [--rounds 3]
/// dotnet run -c Release --project bench/Gloamery.Benchmarks -- headless-play steady [--frames 60]
/// dotnet run -c Release --project bench/Gloamery.Benchmarks -- headless-play gallery [--rounds 3] [--only Basketball]
/// dotnet run -c Release --project bench/Gloamery.Benchmarks -- headless-play replays [--levels 10]
/// </code>
/// </summary>
public static class HeadlessPlay
{
    public static int Run(IReadOnlyList<string> args)
    {
        var what = args.Count > 0 ? args[0] : "gallery";
        var rounds = IntOption(args, "--rounds", 1);
        var only = StringOption(args, "--only");
        EngineLog.ClearSinks();
        Console.WriteLine($"headless-play {what}: {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        switch (what)
        {
            case "playthrough":
                for (var round = 1; round <= rounds; round++)
                {
                    Console.WriteLine($"round {round}");
                    Report(Playthrough());
                }

                return 0;
            case "steady":
                return Steady(IntOption(args, "--frames", 60));
            case "gallery":
                for (var round = 1; round <= rounds; round++)
                {
                    Console.WriteLine($"round {round}");
                    Report(Gallery(only));
                }

                return 0;
            case "replays":
                Report(LevelReplays.Play(IntOption(args, "--levels", 10), reportEach: true).Levels);
                return 0;
            default:
                Console.Error.WriteLine($"headless-play: unknown run '{what}' (playthrough, steady, gallery, replays)");
                return 2;
        }
    }

    /// <summary>
    /// The episodes bot's whole playthrough from a fresh data folder, timed level by level (the
    /// start screen between two levels counts to the next one); the first start (loading screen,
    /// privacy pop-up, the gameplay scene read on a worker) is timed on its own. Each line also
    /// shows the running total, so how the cost grows with the number of levels played shows.
    /// </summary>
    internal static List<PlayFigure> Playthrough()
    {
        var figures = new List<PlayFigure>();
        using var bot = new GameBot(new BotPlan(BotGoals.AllDone));
        var meter = PlayMeter.Start(bot.Host.Runtime);
        bot.FirstStart();
        Console.WriteLine(meter.Stop("first start"));
        meter = PlayMeter.Start(bot.Host.Runtime);
        bot.LevelPlayed += visit =>
        {
            if (!visit.Won)
            {
                throw new InvalidOperationException($"the bot lost {visit}");
            }

            var figure = meter.Stop($"E{visit.Episode} L{visit.Level} {visit.Name}");
            figures.Add(figure);
            var sum = PlayFigure.Sum($"  after {figures.Count}", figures);
            Console.WriteLine($"{figure}   | {sum.GameSeconds,7:0} s game {sum.WallSeconds,6:0.0} s wall {sum.WallRatio,6:0}x, heap {GC.GetTotalMemory(false) / 1048576.0,5:0} MB, {bot.Host.Runtime.AllNodes().Count()} nodes, {Gloamery.Engine.Audio.SoundMixer.Current.Sources.Count} sources");
            meter = PlayMeter.Start(bot.Host.Runtime);
        };
        bot.PlayEverything();
        return figures;
    }

    /// <summary>
    /// The playthrough again, and wherever a level waits for the player (a choice up, a mini-game
    /// just come up) the managed bytes of each of <paramref name="frames"/> frames are counted on
    /// the main thread (the engine frame, then the UI's draw list as the window builds it), after as
    /// many frames to settle. Prints the waits where a frame allocated and each level's worst wait;
    /// returns 1 when any waiting frame allocated.
    /// </summary>
    internal static int Steady(int frames)
    {
        var waits = new List<(string Level, string Where, long Bytes, int Frames)>();
        using var bot = new GameBot(new BotPlan(BotGoals.AllDone));
        var ui = bot.Host.Runtime.GetModule<Gloamery.Engine.Ui.UiSystem>();
        var list = new Gloamery.Engine.Ui.UiDrawList();
        bot.FirstStart();
        bot.PlayerAwaited += (visit, where) =>
        {
            for (var i = 0; i < frames; i++)
            {
                bot.World.Step();
                ui.BuildDrawList(list);
            }

            var (bytes, allocating, first) = (0L, 0, -1);
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                bot.World.Step();
                ui.BuildDrawList(list);
                var made = GC.GetAllocatedBytesForCurrentThread() - before;
                if (made > 0)
                {
                    bytes += made;
                    allocating++;
                    first = first < 0 ? frames + i : first;
                }
            }

            var level = $"E{visit.Episode} L{visit.Level} {visit.Name}";
            waits.Add((level, where, bytes, allocating));
            if (bytes > 0)
            {
                Console.WriteLine($"{level,-28} {where,-24} {bytes,8} B in {allocating} of {frames} frames (first: frame {first} of the wait)");
            }
        };
        bot.PlayEverything();
        foreach (var level in waits.GroupBy(w => w.Level))
        {
            var top = level.MaxBy(w => w.Bytes);
            Console.WriteLine($"{level.Key,-28} {level.Count(),2} waits, worst {top.Bytes,6} B in {top.Frames} of {frames} frames ({top.Where})");
        }

        Console.WriteLine($"{waits.Select(w => w.Level).Distinct().Count()} levels, {waits.Count} waits, {waits.Sum(w => w.Frames)} of {waits.Count * frames} frames allocated");
        return waits.Any(w => w.Bytes > 0) ? 1 : 0;
    }

    /// <summary>Every gallery game won by its bot, each in a world of its own (the world's build not counted).</summary>
    internal static List<PlayFigure> Gallery(string? only = null)
    {
        var figures = new List<PlayFigure>();
        foreach (var (game, bot) in MiniGameBots.All.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            if (only is not null && game != only)
            {
                continue;
            }

            using var player = new MiniGamePlayer(game);
            var meter = PlayMeter.Start(player.Host.Runtime);
            player.Begin();
            bot.Win(player);
            if (!player.WaitForLevelEnd(30))
            {
                throw new InvalidOperationException($"the bot lost {game}");
            }

            var figure = meter.Stop(game);
            figures.Add(figure);
            Console.WriteLine(figure);
        }

        return figures;
    }

    internal static void Report(IReadOnlyList<PlayFigure> figures)
    {
        var total = PlayFigure.Sum("all", figures);
        Console.WriteLine(total);
        var slowest = figures.OrderBy(f => f.CpuRatio).Take(5).Select(f => $"{f.Name} {f.CpuRatio:0}x");
        Console.WriteLine($"slowest (cpu): {string.Join(", ", slowest)}");
        Console.WriteLine($"peak resident set of the process so far: {PeakResidentMegabytes()}");
    }

    /// <summary>The process's peak resident set (VmHWM), as the kernel counts it.</summary>
    internal static string PeakResidentMegabytes()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line is null ? "unknown" : $"{long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024} MB";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    internal static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    internal static int IntOption(IReadOnlyList<string> args, string name, int fallback) =>
        StringOption(args, name) is { } value && int.TryParse(value, out var n) ? n : fallback;

    internal static string? StringOption(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }

        return null;
    }

    internal static double Seconds(Stopwatch watch) => watch.Elapsed.TotalSeconds;
}
