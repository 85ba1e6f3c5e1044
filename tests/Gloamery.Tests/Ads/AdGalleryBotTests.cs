/*
 * Runs the game world on a scratch folder and plays through simulated ads by tapping what is on
 * screen. Both tests write remote config and saved settings into the folder first, start the world
 * on it, wait until the ads they need are loaded, then show one and close it. They check the game
 * from two sides: the clock's time scale, which is 0 while an ad is displayed and 1 afterwards,
 * and the result the game reports. Waits are simulated steps, chosen to run just past the
 * durations passed to the world.
 */
using Gloamery.Platform.Desktop.Ads;
using Gloamery.TestKit;
using Tarnwey;
using Xunit;

namespace Gloamery.Tests.Ads;

/// <summary>The whole game world (real services, desktop stand-ins) with a bot that presses through the simulated ads as a player does.</summary>
public sealed class AdGalleryBotTests
{
    [Fact]
    public void The_bot_watches_a_rewarded_ad_closes_an_interstitial_and_the_game_runs_on()
    {
        // Declared before the world, so it is disposed after it: the folder outlives the world
        // that runs on it.
        using var data = new ScratchFolder("gloamery-adbot");
        Directory.CreateDirectory(Path.Combine(data.Root, "config"));
        File.WriteAllText(Path.Combine(data.Root, "config", "remote-config.json"), """{"INTERSTITIALS_ACTIVE": "true"}""");
        File.WriteAllText(Path.Combine(data.Root, "saved-settings.json"), """{"format": 1, "ints": {"IsRateMeSend": 1, "PlayerLevel": 2}, "floats": {}, "strings": {}}""");
        using var world = new GameTestWorld(data.Root, new Dictionary<string, string>
        {
            ["privacyPopup.autoAcceptAfterFrames"] = "5",
            ["ads.loadLatencyMs"] = "300",
            ["ads.rewardedSeconds"] = "3",
            ["ads.interstitialCloseAfterSeconds"] = "2",
        });
        world.LoadScene("AdGallery");
        var network = world.StandIns.Vendors!.Ads;
        var gallery = world.Find<AdGallery>()!;
        // Both units must be loaded before the first tap, or the request could find no ad to show.
        world.StepUntil(() => network.IsRewardedAdReady("placeholder-rewarded-unit") && network.IsInterstitialReady("placeholder-interstitial-unit"), 20);

        world.TapText("Rewarded ad");
        world.StepUntil(() => network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        Assert.Equal(0.0, world.Runtime.Clock.TimeScale);
        // The rewarded ad is set to 3 s, so 3.2 s takes it past its end and Close comes after the
        // reward, not before it.
        world.StepSeconds(3.2);
        world.TapText("Close");
        // The gallery shows "rewarded: asked" while the request is open, so any other text means
        // that an outcome has arrived.
        world.StepUntil(() => gallery.LastOutcome != "rewarded: asked", 2);
        Assert.Equal("rewarded: finished", gallery.LastOutcome);

        world.StepUntil(() => network.IsInterstitialReady("placeholder-interstitial-unit"), 5);
        world.TapText("Interstitial");
        world.StepUntil(() => network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        // Just past the 2 s after which the interstitial may be closed.
        world.StepSeconds(2.2);
        world.TapText("X");
        world.Step(2);
        Assert.Equal("interstitial: closed", gallery.LastOutcome);
        Assert.Equal(1.0, world.Runtime.Clock.TimeScale);

        var analytics = world.Journal("analytics.jsonl").Select(l => l.GetProperty("name").GetString()).ToList();
        Assert.Contains("ad_video", analytics);
        Assert.Contains("ad_impression", analytics);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Checks the order of events on the skip path: the ad comes first, and the level skips once
    /// the ad is closed.
    /// </summary>
    [Fact]
    public void The_skip_button_shows_the_skip_interstitial_and_the_level_skips_when_the_player_closes_it()
    {
        using var data = new ScratchFolder("gloamery-adskip");
        Directory.CreateDirectory(Path.Combine(data.Root, "config"));
        File.WriteAllText(Path.Combine(data.Root, "config", "remote-config.json"), """{"INTERSTITIALS_ACTIVE": "true", "SKIP_REQUIRED_INTER_COUNT": "1"}""");
        File.WriteAllText(Path.Combine(data.Root, "saved-settings.json"), """{"format": 1, "ints": {"IsRateMeSend": 1, "PlayerLevel": 2}, "floats": {}, "strings": {}}""");
        using var world = new GameTestWorld(data.Root, new Dictionary<string, string>
        {
            ["privacyPopup.autoAcceptAfterFrames"] = "5",
            ["ads.loadLatencyMs"] = "300",
            ["ads.interstitialCloseAfterSeconds"] = "2",
        });
        world.LoadScene("Loading");
        var network = world.StandIns.Vendors!.Ads;
        world.StepUntil(() => network.IsInterstitialReady("placeholder-interstitial-unit"), 20);
        world.LoadGameScene();
        world.Step();
        world.StartLevel();
        var skip = world.Find<UIGamePlay>()!.skip!;
        world.StepUntil(() => skip.Node.ActiveInHierarchy, 10);

        var skips = 0;
        // Subscribed before the tap, so a skip raised too early would be counted as well.
        GameStateController.Instance!.OnSkippedEvent += () => skips++;
        world.Tap(skip);
        world.StepUntil(() => network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        // The ad is on screen and the level has not been skipped yet.
        Assert.Equal(0, skips);
        Assert.Equal(0.0, world.Runtime.Clock.TimeScale);
        world.StepSeconds(2.2);
        world.TapText("X");
        world.Step(2);

        Assert.Equal(1, skips);
        Assert.Equal(1.0, world.Runtime.Clock.TimeScale);
        // The journal ties the show to the "skip" placement, which the screen alone does not
        // prove.
        Assert.Contains(network.Journal.ReadAll(), l => (string?)l["call"] == "showInterstitial" && (string?)l["placement"] == "skip");
    }
}
