using System.Diagnostics;
using Gloamery.Engine;
using Gloamery.Tests.MiniGames;

namespace Gloamery.Benchmarks;

/// <summary>
/// How much faster than real time the game plays headless: levels played to their end by the tests'
/// bots on the stepped clock, game time over wall time (and over CPU time). Not a BenchmarkDotNet
/// run: a play is seconds long and its worlds are whole games.
/// <code>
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
                Console.Error.WriteLine($"headless-play: unknown run '{what}' (gallery, replays)");
                return 2;
        }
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
