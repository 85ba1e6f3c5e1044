/*
 * Covers the fullscreen mechanisms behind `BLSDK`: how house ads take turns with mediation, how a
 * request without an ad fails, and how a second provider is refused. Tests start the SDK in a
 * simulated world, then call the mechanisms or the static `BLSDK` methods and step frames to let
 * the outcomes arrive.
 */
using Maltrove.Privacy;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

public sealed class FullscreenMechanismTests
{
    [Fact]
    public void With_interval_3_every_third_interstitial_is_a_house_ad_and_a_missing_one_keeps_the_turn_open()
    {
        using var w = new SdkWorld(new Dictionary<string, string?> { [InterstitialMechanism.IntervalKey] = "3" });
        var houseAdsLeft = 1;
        var shownHouseAds = new List<FakeHouseAd>();
        HouseAds.Source = _ =>
        {
            // Hands out one ad, then null on each later call as the number goes on falling below
            // zero.
            if (houseAdsLeft-- <= 0)
            {
                return null;
            }

            var ad = new FakeHouseAd(false, "shows");
            // Recorded when the ad shows, not when it is handed out, since the mechanism may hold
            // it for some turns.
            ad.Shown += () => shownHouseAds.Add(ad);
            return ad;
        };
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        var mechanism = BLSDK.Instance!.interstitialMechanism!;
        var sources = new List<string>();
        for (var i = 0; i < 7; i++)
        {
            // Mediation is ready again each time (a held house ad also makes the mechanism "ready").
            w.Host.StepUntil(() => w.Network.IsInterstitialReady("interstitial-unit"), 5);
            var before = shownHouseAds.Count;
            mechanism.ShowInterstitial("levelcomplete");
            // The fake raises `Shown` inside `Show`, so a house turn is already visible in the
            // count when the request returns; otherwise a mediation ad is on its way and has to be
            // awaited.
            if (shownHouseAds.Count > before)
            {
                sources.Add("house");
                shownHouseAds[^1].Close(grant: false);
                w.Host.Step();
                continue;
            }

            sources.Add("mediation");
            w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
            w.Host.StepSeconds(1.2);
            w.World.Tap(w.Network.Screen.Fullscreen!.View.CloseButton);
        }

        // The one house ad there is shows third; after it, none is left, so mediation shows and every
        // later request tries the house ad first.
        Assert.Equal(["mediation", "mediation", "house", "mediation", "mediation", "mediation", "mediation"], sources);
        // The count starts again after the house ad and goes on through missed house turns: the
        // four mediation shows after it make 4, already past the interval of 3.
        Assert.Equal(4, mechanism.normalAdsCounter);
    }

    [Fact]
    public void A_show_without_any_ad_fails_at_the_end_of_the_frame_never_inside_the_call_and_the_banner_wish_stays()
    {
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["ads.fillRate"] = "0" });
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(1);
        var failures = 0;
        // Both events feed one counter, so the expected 2 covers the interstitial and the rewarded
        // request together.
        BLSDK.InterstitialFailEvent += () => failures++;
        BLSDK.VideoFailEvent += () => failures++;

        BLSDK.ShowInterstitial("retry");
        BLSDK.ShowRewarded("hint");
        Assert.Equal(0, failures);
        // A request that finds no ad must not mark the screen as taken, or the banner would be
        // kept away with no ad to bring it back.
        Assert.False(BannerMechanism.Instance!.interstitialOnScreen);
        w.Host.Step();
        Assert.Equal(2, failures);
    }

    [Fact]
    public void A_second_provider_is_ignored_so_events_are_not_heard_twice()
    {
        using var w = new SdkWorld();
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);
        var mechanism = BLSDK.Instance!.rewardedMechanism!;
        var first = mechanism.AdsProvider;
        var other = new Gloamery.Engine.SceneNode("Other", null).AddComponent<AppLovinProvider>();
        // The setter keeps the provider it already has and drops the new one without throwing.
        mechanism.AdsProvider = other;
        Assert.Same(first, mechanism.AdsProvider);
    }
}
