using Gloamery.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Gloamery.Tests.Episodes;

/// <summary>
/// The whole game played by the bot from a fresh data folder, as a player plays it: with the shipped
/// remote defaults, with every ad placement switched on, and once more failing a level of each kind
/// that can fail and taking the failure panel's rewind, retry and decline.
/// </summary>
public sealed class PlaythroughTests(ITestOutputHelper output)
{
    /// <summary>Every ad placement on: interstitials (with the first at once and no time between them), banners, the embedded square.</summary>
    private static readonly Dictionary<string, string> EveryAd = new()
    {
        ["INTERSTITIALS_ACTIVE"] = "true",
        ["SHOW_FIRST_INT_AT_PLACEMENT"] = "1",
        ["INTERSTITIAL_AD_TIME_INTERVAL"] = "0",
        ["INTERSTITIAL_AD_FREQUENCY_INTERVAL"] = "1",
        ["BANNERS_ACTIVE"] = "true",
        ["EMBEDDED_SQUARE_ACTIVE"] = "true",
    };

    /// <summary>Every level of every episode, in play order, as the episode list has them.</summary>
    private static List<(int Episode, int Level)> PlayOrder()
    {
        var store = LevelManager.Instance!.EpisodeDataStore!;
        return store.EpisodeDataList.Where(e => !e.isFakeEpisode).SelectMany(e => e.levelDataList.Select(l => (e.episodeId, l.id))).ToList();
    }

    private GameBot Play(BotPlan plan, IReadOnlyDictionary<string, string>? remote = null)
    {
        var bot = new GameBot(plan, remote);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            bot.FirstStart();
            bot.BrowseCarousel();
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
            foreach (var line in bot.SpeakersOutOfView)
            {
                output.WriteLine("speaker out of view: " + line);
            }

            foreach (var line in bot.ChatsHidden)
            {
                output.WriteLine("chat hidden: " + line);
            }

            foreach (var line in bot.GhostsBehindPeople)
            {
                output.WriteLine("ghost behind a person: " + line);
            }

            foreach (var line in bot.InstructionsLeftOn)
            {
                output.WriteLine("instruction left on: " + line);
            }

            foreach (var line in bot.BodiesInside)
            {
                output.WriteLine("drawn inside: " + line);
            }
        }

        return bot;
    }

    /// <summary>The prize of the n-th level over all episodes, as the success panel pays it.</summary>
    private static int Prize(int runningLevel) => Math.Min(50 * runningLevel, 1000);

    [Fact]
    public void The_bot_plays_every_episode_to_its_end_with_the_shipped_remote_defaults()
    {
        using var bot = Play(new BotPlan(BotGoals.AllDone));

        var order = PlayOrder();
        Assert.Equal(order, bot.Visits.Select(v => (v.Episode, v.Level)));
        Assert.All(bot.Visits, v => Assert.True(v.Won && v.Answer == "collect", v.ToString()));
        Assert.Equal(Enumerable.Range(1, order.Count).Sum(Prize), DataManager.Currency);
        Assert.Equal(order.Count, DataManager.CurrentLevel);
        Assert.True(bot.Reviewed, "the store's review sheet came once, after a won level that is not an episode's first");
        Assert.Contains("rewarded:skin_rw", bot.AdsSeen);
        Assert.DoesNotContain(bot.AdsSeen, a => a.StartsWith("interstitial:", StringComparison.Ordinal));

        var analytics = bot.World.Journal("analytics.jsonl").Select(l => l.GetProperty("name").GetString()).ToList();
        Assert.Equal(3, analytics.Count(a => a == "episode_complete"));
        Assert.Equal(order.Count, analytics.Count(a => a == "level_complete"));
        Assert.DoesNotContain("level_fail", analytics);

        // A clip is only played on a model with the joints it moves (a person's clip on a ghost's sheet is skipped).
        Assert.Empty(bot.World.Log.Lines.Select(l => l.Message).Where(m => m.Contains("for an animation curve", StringComparison.Ordinal)).Distinct());
        Assert.Empty(bot.SpeakersOutOfView);
        Assert.Empty(bot.ChatsHidden);
        Assert.Empty(bot.GhostsBehindPeople);
        Assert.Empty(bot.InstructionsLeftOn);
        Assert.Empty(bot.BodiesInside);
        Assert.Empty(bot.World.Errors);
    }

    [Fact]
    public void With_every_ad_placement_on_the_bot_closes_the_interstitials_and_plays_to_the_end()
    {
        using var bot = Play(new BotPlan(BotGoals.AllDone), EveryAd);

        Assert.Equal(PlayOrder(), bot.Visits.Select(v => (v.Episode, v.Level)));
        Assert.All(bot.Visits, v => Assert.True(v.Won, v.ToString()));
        Assert.Contains("interstitial:levelcomplete", bot.AdsSeen);
        Assert.Contains("interstitial:option", bot.AdsSeen);
        Assert.Contains(bot.World.Journal("ads.jsonl"), l => l.ToString().Contains("banner", StringComparison.OrdinalIgnoreCase));
        Assert.Empty(bot.InstructionsLeftOn);
        Assert.Empty(bot.World.Errors);
    }

    [Fact]
    public void The_bot_fails_a_level_of_each_kind_and_takes_rewind_retry_and_decline()
    {
        var plan = new BotPlan(BotGoals.AllDone)
            .Then(1, 3, new LevelStep(["e1_l3_choice_tell"], OnFailure: FailureAnswer.Retry))                    // a wrong choice, at the first stage: free retry
            .Then(1, 7, new LevelStep([], LoseGame: true, OnFailure: FailureAnswer.Retry))                       // a mini-game's failure branch, first stage
            .Then(2, 1, new LevelStep(["e2_l1_choice_show"], LoseGame: true, OnFailure: FailureAnswer.Rewind))   // the photo game fails the level itself, stage 2
            .Then(2, 6, new LevelStep(["e2_l6_choice_playful"], LoseGame: true, OnFailure: FailureAnswer.Decline)) // the flame thrower, stage 3: no thanks
            .Then(2, 7, new LevelStep(["e2_l7_choice_quiet"], OnFailure: FailureAnswer.Retry))                   // a wrong choice at stage 2: the countdown runs out
            .Then(2, 9, new LevelStep([], LoseGame: true, OnFailure: FailureAnswer.Retry))                       // a wrong ghost: the failure branch through success
            .Then(2, 14, new LevelStep([], LoseGame: true, OnFailure: FailureAnswer.Retry));                     // the fight's loss fails the level itself
        using var bot = Play(plan);

        var lost = bot.Visits.Where(v => !v.Won).ToList();
        Assert.Equal([(1, 3), (1, 7), (2, 1), (2, 6), (2, 7), (2, 9), (2, 14)], lost.Select(v => (v.Episode, v.Level)));
        Assert.Equal(["retry", "retry", "rewind", "no thanks", "retry (declines)", "retry", "retry"], lost.Select(v => v.Answer));

        // After each failure the level is met again and won: a rewind resumes at the failed stage, the
        // others start at the first stage again.
        foreach (var failure in lost)
        {
            var again = bot.Visits[bot.Visits.IndexOf(failure) + 1];
            Assert.True(again.Won && (again.Episode, again.Level) == (failure.Episode, failure.Level), again.ToString());
            var first = bot.Visits.First(v => (v.Episode, v.Level) == (failure.Episode, failure.Level)).FirstStage;
            Assert.Equal(failure.Answer == "rewind" ? failure.FailedStage : first, again.FirstStage);
        }

        Assert.Contains("rewarded:rewind", bot.AdsSeen);
        var analytics = bot.World.Journal("analytics.jsonl").Select(l => l.GetProperty("name").GetString()).ToList();
        // The wrong ghost's branch is reached through the game's completion: no level_fail for it.
        Assert.Equal(lost.Count - 1, analytics.Count(a => a == "level_fail"));
        Assert.Contains("retry_button_click", analytics);
        Assert.Equal(3, analytics.Count(a => a == "episode_complete"));
        Assert.Empty(bot.SpeakersOutOfView);
        Assert.Empty(bot.ChatsHidden);
        Assert.Empty(bot.GhostsBehindPeople);
        Assert.Empty(bot.InstructionsLeftOn);
        Assert.Empty(bot.BodiesInside);
        Assert.Empty(bot.World.Errors);
    }
}
