using System.Diagnostics;
using Gloamery.Tests.Episodes;

namespace Gloamery.Benchmarks;

/// <summary>
/// The first level played by the episodes bot from a fresh data folder, then again and again with
/// the success panel's play again (a whole reload of the gameplay scene each time), as a player
/// replaying it would. After every play the managed heap (after a full collection), the resident
/// set and the scene's node count are read, so growth across reloads shows.
/// </summary>
internal sealed class LevelReplays
{
    private LevelReplays()
    {
    }

    public List<PlayFigure> Levels { get; } = [];

    /// <summary>Managed heap after a full collection, resident set and node count after each play, in order.</summary>
    public List<(long HeapBytes, long ResidentBytes, int Nodes)> After { get; } = [];

    /// <param name="plays">How many plays (the first and its replays).</param>
    /// <param name="reportEach">Prints each play's figure and what was left after it.</param>
    public static LevelReplays Play(int plays, bool reportEach = false)
    {
        var replays = new LevelReplays();
        var plan = new BotPlan(b => b.Visits.Count >= plays);
        for (var i = 0; i < plays; i++)
        {
            plan.Then(1, 1, new LevelStep([], PlayAgain: true));
        }

        using var bot = new GameBot(plan);
        bot.FirstStart();
        var meter = PlayMeter.Start(bot.Host.Runtime);
        bot.LevelPlayed += visit =>
        {
            if (!visit.Won)
            {
                throw new InvalidOperationException($"the bot lost {visit}");
            }

            var figure = meter.Stop($"play {replays.Levels.Count + 1}");
            replays.Levels.Add(figure);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var process = Process.GetCurrentProcess();
            replays.After.Add((GC.GetTotalMemory(forceFullCollection: true), process.WorkingSet64, bot.Host.Runtime.AllNodes().Count()));
            if (reportEach)
            {
                var (heap, rss, nodes) = replays.After[^1];
                Console.WriteLine($"{figure}   after reload: heap {heap / 1048576.0:0.0} MB, rss {rss / 1048576.0:0} MB, {nodes} nodes");
            }

            meter = PlayMeter.Start(bot.Host.Runtime);
        };
        bot.PlayEverything();
        return replays;
    }
}
