using Gloamery.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Gloamery.Tests.Episodes;

/// <summary>The whole game played by the bot from a fresh data folder, as a player plays it.</summary>
public sealed class PlaythroughTests(ITestOutputHelper output)
{
    private static bool AllDone(GameBot bot) =>
        LevelManager.Instance?.EpisodeDataStore is { } store && store.AreAllEpisodeCompleted() && UIManager.Instance?.UIGameStart is { Node.ActiveInHierarchy: true };

    [Fact]
    public void The_bot_plays_every_episode_to_its_end_with_the_shipped_remote_defaults()
    {
        using var bot = new GameBot(new BotPlan(AllDone));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        bot.FirstStart();
        bot.BrowseCarousel();
        try
        {
            bot.PlayEverything();
        }
        finally
        {
            foreach (var v in bot.Visits)
            {
                output.WriteLine(v.ToString());
            }

            output.WriteLine($"ads: {string.Join(", ", bot.AdsSeen)}");
            output.WriteLine($"skin offers: {string.Join(", ", bot.SkinOffers)}");
            output.WriteLine($"{GameClock.UnscaledTimeAsDouble:0} s of game time in {wall.Elapsed.TotalSeconds:0.0} s");
        }

        Assert.All(bot.Visits, v => Assert.True(v.Won, v.ToString()));
        Assert.Empty(bot.World.Errors);
    }
}
