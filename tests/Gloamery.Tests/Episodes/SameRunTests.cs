using Gloamery.Engine;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Episodes;

/// <summary>
/// A headless run follows the stepped clock and a seeded random source only: the whole game played
/// twice by the same plan in fresh worlds (one level failed and retried on the way) gives the same
/// game time, the same game events and the same stand-in journals, line for line, however slowly the
/// machine runs the frames.
/// </summary>
public sealed class SameRunTests
{
    private sealed record Run(double GameTime, long Frames, List<string> Events, Dictionary<string, string[]> Journals);

    /// <param name="slowMachine">Whether the first ten seconds of frames each take real time, as on a loaded machine (the start reads the most then).</param>
    private static Run PlayEverything(bool slowMachine)
    {
        using var bot = new GameBot(new BotPlan(BotGoals.AllDone)
            .Then(1, 3, new LevelStep(["e1_l3_choice_tell"], OnFailure: FailureAnswer.Retry)));
        if (slowMachine)
        {
            var runtime = bot.World.Runtime;
            runtime.AddPhaseHandler(FramePhase.Draw, () =>
            {
                if (runtime.Clock.FrameCount < 600)
                {
                    Thread.Sleep(5);
                }
            });
        }

        bot.FirstStart();
        bot.BrowseCarousel();
        bot.PlayEverything();
        var journals = Directory.GetFiles(Path.Combine(bot.World.DataDirectory, "journals"), "*.jsonl")
            .Order(StringComparer.Ordinal)
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllLines);
        return new Run(GameClock.UnscaledTimeAsDouble, bot.Host.Frame, bot.World.EventLines, journals);
    }

    [Fact]
    public void The_same_plan_played_twice_gives_the_same_time_events_and_journals()
    {
        var first = PlayEverything(slowMachine: false);
        var second = PlayEverything(slowMachine: true);

        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.GameTime, second.GameTime);
        Assert.Equal(first.Events, second.Events);
        Assert.NotEmpty(first.Journals);
        Assert.Equal(first.Journals.Keys, second.Journals.Keys);
        foreach (var (name, lines) in first.Journals)
        {
            Assert.NotEmpty(lines);
            Assert.Equal(lines, second.Journals[name]);
        }
    }
}
