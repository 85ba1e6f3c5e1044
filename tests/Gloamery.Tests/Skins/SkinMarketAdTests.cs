/*
 * Plays a rewarded ad from inside the skin market, where two parties hold the game's pause at
 * once: the market and the ad on top of it. AdWorld sets up a simulated network with short, fixed
 * times, and WatchAnAdFromTheMarket leads from the loading scene to the moment the ad is on
 * screen. From there one test closes the ad and then the market, and the other presses back in
 * between. Game time may run again only when both holds are released.
 */
using Gloamery.Engine;
using Gloamery.TestKit;
using Tarnwey;
using Xunit;

namespace Gloamery.Tests.Skins;

/// <summary>The skin market with the real ad manager and the simulated ad network: the player watches a rewarded ad from the market.</summary>
public sealed class SkinMarketAdTests
{
    [Fact]
    public void Game_time_stays_stopped_through_an_ad_watched_from_the_market_until_the_market_closes()
    {
        using var data = new ScratchFolder("gloamery-skinads");
        using var world = AdWorld(data);
        using var w = new SkinWorld(world, testAds: false);
        var card = WatchAnAdFromTheMarket(w);
        // Just longer than the 3 seconds a rewarded ad lasts here, so the ad has run to its end
        // before Close is tapped.
        world.StepSeconds(3.2);
        world.TapText("Close");
        world.StepUntil(() => card.skinData!.IsSkinPurchased, 2);
        world.Step(2);

        // The ad gave its pause back; the market's still holds: time stands still behind it.
        Assert.False(GamePause.IsHeld(AdManager.PauseName));
        // Pauses are held by name: releasing the ad's hold must leave the market's in place, so
        // the time scale stays at 0.
        Assert.True(GamePause.IsHeld(UISkinMarketCanvas.PauseName));
        Assert.Equal(0, world.Runtime.Clock.TimeScale);
        Assert.False(BraskTools.TouchManager.Instance!.isActive);
        Assert.True(card.SelectedIndicatorObj!.ActiveSelf);

        w.Tap(w.Market.BackButton!);
        Assert.Equal(1, world.Runtime.Clock.TimeScale);
        Assert.True(BraskTools.TouchManager.Instance.isActive);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Escape_while_the_ad_covers_the_market_leaves_both_and_closes_the_market_once_the_ad_is_gone()
    {
        using var data = new ScratchFolder("gloamery-skinads");
        using var world = AdWorld(data);
        using var w = new SkinWorld(world, testAds: false);
        var card = WatchAnAdFromTheMarket(w);

        // The ad is on top, and this press may neither close it nor reach the market beneath.
        world.Host.PressBack();
        Assert.True(world.StandIns.Vendors!.Ads.Screen.Fullscreen is { IsDisplayed: true });
        Assert.True(w.MarketShown);

        world.StepSeconds(3.2);
        world.TapText("Close");
        world.StepUntil(() => card.skinData!.IsSkinPurchased, 2);
        // The same key now closes the market, as no ad covers it any more, and with the last hold
        // gone the game is no longer paused.
        world.Host.PressBack();
        Assert.False(w.MarketShown);
        Assert.False(GamePause.IsPaused);
    }

    /// <summary>
    /// The privacy popup accepts itself after 5 frames, so no test has to tap it. Loading takes 300
    /// ms and a rewarded ad 3 seconds, which the waits in the tests rely on.
    /// </summary>
    private static GameTestWorld AdWorld(ScratchFolder data) => new(data.Root, new Dictionary<string, string>
    {
        ["privacyPopup.autoAcceptAfterFrames"] = "5",
        ["ads.loadLatencyMs"] = "300",
        ["ads.rewardedSeconds"] = "3",
    }, content: GameContent.Shipped);

    /// <summary>Starts the game, opens the market and taps the ad skin's card: the rewarded ad is on screen.</summary>
    private static UIMarketSkin WatchAnAdFromTheMarket(SkinWorld w)
    {
        var world = w.World;
        var network = world.StandIns.Vendors!.Ads;
        world.LoadScene("Loading");
        // The ad has to be loaded before the card is tapped, since the wait for it to appear is
        // only 2 seconds.
        world.StepUntil(() => network.IsRewardedAdReady("placeholder-rewarded-unit"), 20);
        w.Load();
        w.Tap(w.Screens.UIGeneralButtons!.skinMarketButtonInGame!);
        world.Step();
        var card = w.Market.marketSkinList.Single(c => c.skinData!.SkinId == "aliceJean");
        w.Tap(card.SelectButton!);
        world.StepUntil(() => network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        return card;
    }
}
