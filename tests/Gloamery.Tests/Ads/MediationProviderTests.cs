/*
 * Exercises AppLovinProvider and the AdManager above it against a simulated ad network: loading
 * and retries, failed displays, rewards, and paid impressions. The standIns entries choose how the
 * network misbehaves. A test presets consent, starts through StartBLSDK or, when it needs
 * callbacks for a single show, through CreateAdManager, and steps until ads are ready before
 * showing one. Results are read from SDK events, from AdOutcomes callbacks, and from the
 * analytics, attribution and social records. WatchToTheEnd plays a rewarded video up to its close
 * but leaves the outcome pending.
 */
using System.Globalization;
using Gloamery.Platform.Ads;
using Maltrove.Privacy;
using Tarnwey;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

public sealed class MediationProviderTests
{
    /// <summary>
    /// The wait is 2 to the power of attempts / 2: 11 attempts give 2^5.5 = 45.255 and 12 give 64.
    /// Attempt 13 would give about 90.5 but is held at 64. The last argument compares to three
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(1, 1.414)]
    [InlineData(2, 2)]
    [InlineData(3, 2.828)]
    [InlineData(11, 45.255)]
    [InlineData(12, 64)]
    [InlineData(13, 64)]
    [InlineData(40, 64)]
    public void The_retry_wait_grows_as_two_to_the_half_attempts_and_stops_at_64_seconds(int attempts, double seconds) =>
        Assert.Equal(seconds, AppLovinProvider.RetryDelay(attempts), 3);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Failed_loads_retry_after_the_growing_real_time_waits_and_a_success_starts_the_count_again(bool rewarded)
    {
        // Offline makes every load fail, and zero latency keeps the answer to one frame, so the
        // gaps between failures are almost pure back-off.
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["ads.offline"] = "true", ["ads.loadLatencyMs"] = "0" });
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        var loads = new List<double>();
        (rewarded ? w.Network.Rewarded : w.Network.Interstitial).LoadFailed += (_, _) => loads.Add(w.Now);
        // Pausing stops game time; a retry counted in game time would not come due in the 8
        // seconds below.
        w.Host.Runtime.Pauses.Take("Test", stopAudio: false);
        // The three waits checked add up to 1.414 + 2 + 2.828 = 6.24 seconds, so 8 seconds hold
        // them all. The fourth wait, of 4 seconds, is still running when this ends.
        w.Host.StepSeconds(8);

        // Load answers come one frame after each request; the waits between them grow (at time scale 0 too).
        // Each wait is the back-off plus the frame a load takes to answer.
        var waits = loads.Zip(loads.Skip(1), (a, b) => b - a).Take(3).ToArray();
        // Zip stops at the shorter sequence, so without this check too few retries would pass
        // unnoticed.
        Assert.Equal(3, waits.Length);
        foreach (var (wait, expected) in waits.Zip(new[] { 1.414, 2.0, 2.828 }))
        {
            Assert.InRange(wait, expected, expected + 0.04);
        }

        w.Network.Settings.Offline = false;
        var provider = (AppLovinProvider)BLSDK.Instance!.adsProvider!;
        if (rewarded)
        {
            // The limit leaves ample room for the back-off wait still running when the network
            // comes back.
            w.Host.StepUntil(() => w.Network.IsRewardedAdReady("rewarded-unit"), 30);
            // Each format keeps its own counter. Success must set it to 0, or the next failure
            // would start with a long wait.
            Assert.Equal(0, provider.retryAttempt);
        }
        else
        {
            w.Host.StepUntil(() => w.Network.IsInterstitialReady("interstitial-unit"), 30);
            Assert.Equal(0, provider.retryInterstitialAttempt);
        }
    }

    /// <summary>
    /// After a failed display the unit must load again without being asked, or it would stay empty
    /// for the rest of the session.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_unit_whose_ad_failed_to_display_loads_the_next_one(bool rewarded)
    {
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["ads.displayFails"] = "true" });
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.StepUntilAdsReady();
        var failures = 0;
        // Both kinds feed one counter, so the expected 1 also rules out a failure reported twice
        // or for the wrong kind as well.
        BLSDK.VideoFailEvent += () => failures++;
        BLSDK.InterstitialFailEvent += () => failures++;

        if (rewarded)
        {
            BLSDK.ShowRewarded("hint");
        }
        else
        {
            BLSDK.ShowInterstitial("levelcomplete");
        }

        w.Host.Step(2);
        Assert.Equal(1, failures);
        Assert.False(BLSDK.IsRewardedShowed());
        w.Host.StepUntil(() => rewarded ? w.Network.IsRewardedAdReady("rewarded-unit") : w.Network.IsInterstitialReady("interstitial-unit"), 2);
    }

    /// <summary>
    /// The ad_format parameter carries the placement and not the format: "levelcomplete" or "hint",
    /// and an empty text for the banner, which is shown without one.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "interstitial-unit", "levelcomplete", 0.012)]
    [InlineData("rewarded", "rewarded-unit", "hint", 0.025)]
    [InlineData("banner", "banner-unit", "", 0.0008)]
    public void Every_paid_impression_the_network_reports_is_counted_whatever_the_format(string format, string unit, string placement, double revenue)
    {
        using var w = new SdkWorld();
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.StepUntilAdsReady();
        // Removes the events of loading, so that the single impression found later belongs to this
        // show.
        w.Analytics.Events.Clear();

        switch (format)
        {
            case "interstitial":
                BLSDK.ShowInterstitial(placement);
                break;
            case "rewarded":
                BLSDK.ShowRewarded(placement);
                break;
            default:
                BLSDK.ShowBanner();
                break;
        }

        w.Host.StepSeconds(0.5);
        var impression = Assert.Single(w.Analytics.Events, e => e.Name == "ad_impression").Parameters;
        Assert.Equal(unit, impression["ad_unit_name"]);
        Assert.Equal(placement, impression["ad_format"]);
        Assert.Equal(revenue, (double)impression["value"]!, 6);
        // The tracker starts at zero in a new world, so its total equals this one impression.
        Assert.Equal((decimal)revenue, ((AppLovinProvider)BLSDK.Instance!.adsProvider!).impressionTracker!.lifetimeRevenue);
    }

    /// <summary>
    /// Once the video is hidden, the SDK waits half a second for the reward and then settles on
    /// skipped. A reward after that belongs to no one: it must change neither the settled outcome
    /// nor the next video's.
    /// </summary>
    [Fact]
    public void A_reward_that_comes_after_the_half_second_wait_never_makes_a_video_a_success()
    {
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["ads.rewardOrder"] = "late" });
        w.Preset(ConsentStatus.Granted);
        w.CreateAdManager();
        w.StepUntilAdsReady();
        var first = new AdOutcomes();
        var second = new AdOutcomes();

        AdManager.Instance!.ShowRewarded("hint", first.Finished, first.Skipped, first.Failed);
        WatchToTheEnd(w);
        // 0.6 seconds is just past the half-second wait, so the first video is settled while its
        // reward is still on the way.
        w.Host.StepSeconds(0.6);
        Assert.Equal(["skipped"], first.Ran);

        // The next video is on screen when the first one's reward finally arrives.
        w.StepUntilAdsReady();
        AdManager.Instance!.ShowRewarded("hint", second.Finished, second.Skipped, second.Failed);
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        var ad = w.Network.Screen.Fullscreen!;
        w.World.Tap(ad.View.CloseButton);
        // The second video is left early, so the first one's reward is what could wrongly turn it
        // into a success.
        w.World.Tap(ad.View.CloseVideoButton!);
        w.Host.StepSeconds(2);

        Assert.Equal(["skipped"], second.Ran);
        Assert.Contains(w.Warnings, m => m.Contains("reward arrived after its outcome", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rewards must be matched to a show and not to the creative's name: with the same name each
    /// time, a match by name could treat the second reward as already handled.
    /// </summary>
    [Theory]
    [InlineData("beforeHidden", "campaign-7")]
    [InlineData("afterHidden", "campaign-7")]
    [InlineData("beforeHidden", "")]
    public void A_campaign_the_network_serves_again_earns_its_reward_every_time_it_is_watched(string rewardOrder, string creative)
    {
        // A network that names no creative names the same empty one every time.
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["ads.rewardOrder"] = rewardOrder });
        // The wrapper gives every ad the same creative and has to be in place before
        // CreateAdManager starts the SDK on this network.
        w.Host.Runtime.GetModule<VendorSdks>().Mediation = new OneCampaignNetwork(w.Network, creative);
        w.Preset(ConsentStatus.Granted);
        w.CreateAdManager();
        var outcomes = new AdOutcomes();

        for (var show = 0; show < 3; show++)
        {
            w.StepUntilAdsReady();
            AdManager.Instance!.ShowRewarded("hint", outcomes.Finished, outcomes.Skipped, outcomes.Failed);
            WatchToTheEnd(w);
            // One second outlasts the half-second reward wait, so the outcome has arrived before
            // the next show begins.
            w.Host.StepSeconds(1);
        }

        // One AdOutcomes collects all three shows, so this also rules out a missing or doubled
        // callback.
        Assert.Equal(["finished", "finished", "finished"], outcomes.Ran);
    }

    [Fact]
    public void A_reward_that_arrives_while_the_game_stood_still_after_the_video_closed_still_makes_it_a_success()
    {
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["ads.rewardOrder"] = "afterHidden" });
        w.Preset(ConsentStatus.Granted);
        w.CreateAdManager();
        w.StepUntilAdsReady();
        var ran = new AdOutcomes();

        AdManager.Instance!.ShowRewarded("hint", ran.Finished, ran.Skipped, ran.Failed);
        WatchToTheEnd(w);
        // The video is closed but its outcome is still waiting for the reward, which is the state
        // the long frame has to hit.
        Assert.Empty(ran.Ran);

        // The process is stopped (or starved) for half a minute just after the video closed: the
        // network's reward is waiting when the game's next frame comes.
        w.Host.Runtime.RunFrame(30);
        w.Host.StepSeconds(1);

        Assert.Equal(["finished"], ran.Ran);
        Assert.DoesNotContain(w.Warnings, m => m.Contains("reward arrived after its outcome", StringComparison.Ordinal));
    }

    /// <summary>
    /// The columns are analytics consent, the social switch, the lifetime switch, and whether
    /// attribution and social are reached. Denied consent stops both vendors whatever the switches
    /// say. The social switch takes "TRUE" in any case, but not "yes" or an empty text. The
    /// lifetime switch in the last row leaves forwarding alone.
    /// </summary>
    public static TheoryData<ConsentStatus, string, string, bool, bool> Forwards() => new()
    {
        { ConsentStatus.Granted, "TRUE", "FALSE", true, true },
        { ConsentStatus.Granted, "true", "FALSE", true, true },
        { ConsentStatus.Granted, "", "FALSE", true, false },
        { ConsentStatus.Granted, "yes", "FALSE", true, false },
        { ConsentStatus.Denied, "TRUE", "FALSE", false, false },
        { ConsentStatus.Granted, "TRUE", "TRUE", true, true },
    };

    [Theory]
    [MemberData(nameof(Forwards))]
    public void A_paid_impression_is_counted_reported_and_forwarded_to_the_vendors_only_with_analytics_consent(
        ConsentStatus analytics, string socialTracking, string noLifetime, bool toAttribution, bool toSocial)
    {
        using var w = new SdkWorld();
        w.Preset(ConsentStatus.Granted);
        // Overrides the analytics part of the preset, so that the Denied row differs from the
        // others in that consent only.
        w.Consent.SetConsentStatus(ConsentType.Analytics, analytics);
        w.Remote.Succeed(("FB_TRACKING_IMPRESSION", socialTracking), ("BLSDK_DISABLE_SENDING_IMPRESSION_DATA_IS", noLifetime));
        w.CreateAdManager();
        w.StepUntilAdsReady();

        var provider = (AppLovinProvider)BLSDK.Instance!.adsProvider!;
        // Hands the impression straight to the provider without showing an ad, so the revenue and
        // names are known and no other impression mixes in.
        provider.ImpressionSuccessEvent("rewarded-unit", new MediationAdInfo("rewarded-unit", "REWARDED", "Simulated Network", "hint", 0.25, "c1"));

        var impression = w.Analytics.Events.Single(e => e.Name == "ad_impression").Parameters;
        // The order of the parameters is checked as well as their names. The format "REWARDED" and
        // the creative "c1" are not passed on; ad_format gets the placement "hint".
        Assert.Equal(["ad_platform", "ad_source", "ad_format", "ad_unit_name", "currency", "value"], impression.Keys);
        Assert.Equal(["appLovinMAX", "Simulated Network", "hint", "rewarded-unit", "USD", 0.25], impression.Values);
        Assert.Equal(impression, w.Analytics.Events.Single(e => e.Name == "custom_ad_impression").Parameters);
        // With the lifetime switch at "TRUE" the total stays 0, although the event is still
        // recorded and forwarded.
        Assert.Equal(noLifetime == "TRUE" ? 0m : 0.25m, provider.impressionTracker!.lifetimeRevenue);

        // SingleOrDefault throws on a second match, so this also rules out revenue forwarded
        // twice.
        var revenue = w.Attribution.Journal.ReadAll().SingleOrDefault(l => (string?)l["call"] == "logAdRevenue");
        Assert.Equal(toAttribution, revenue is not null);
        if (revenue is not null)
        {
            Assert.Equal("Simulated Network", (string?)revenue["monetizationNetwork"]);
            Assert.Equal("appLovinMAX", (string?)revenue["mediationNetwork"]);
            Assert.Equal(0.25, (double?)revenue["revenue"]);
            Assert.Equal("USD", (string?)revenue["currency"]);
            // Only two entries remain here, because network, platform, revenue and currency travel
            // as fields of their own. The social purchase below has no such fields for platform
            // and source, so its parameters carry four.
            Assert.Equal("{\"ad_format\":\"hint\",\"ad_unit_name\":\"rewarded-unit\"}", revenue["parameters"]!.ToJsonString());
        }

        var purchase = w.Social.Journal.ReadAll().SingleOrDefault(l => (string?)l["call"] == "logPurchase");
        Assert.Equal(toSocial, purchase is not null);
        if (purchase is not null)
        {
            Assert.Equal(0.25f, (float?)purchase["amount"]);
            Assert.Equal("USD", (string?)purchase["currency"]);
            Assert.Equal("{\"ad_platform\":\"appLovinMAX\",\"ad_source\":\"Simulated Network\",\"ad_format\":\"hint\",\"ad_unit_name\":\"rewarded-unit\"}", purchase["parameters"]!.ToJsonString());
        }
    }

    /// <summary>
    /// Single means that the interstitial loaded alongside the video reports no fill of its own.
    /// </summary>
    [Fact]
    public void A_loaded_video_is_reported_as_a_rewarded_fill()
    {
        using var w = new SdkWorld();
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.StepUntilAdsReady();
        var fill = Assert.Single(w.Analytics.Events, e => e.Name == "ad_fill");
        Assert.Equal("rewarded", fill.Parameters["ad_type"]);
    }

    /// <summary>
    /// With this switch on, the start must not load an interstitial. One second is enough for a
    /// load once asked, as the second half shows, so two empty seconds prove that none was started.
    /// </summary>
    [Fact]
    public void Manual_interstitial_caching_loads_nothing_until_asked()
    {
        using var w = new SdkWorld(new Dictionary<string, string?> { ["manual_interstitial_caching"] = "TRUE" });
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(2);
        Assert.False(BLSDK.IsInterstitialReady("retry"));

        BLSDK.StartCachingInterstitial();
        w.Host.StepSeconds(1);
        Assert.True(BLSDK.IsInterstitialReady("retry"));
    }

    /// <summary>
    /// Needs a rewarded show already requested. It waits for the video to appear, lets 2.2 seconds
    /// run so that the reward is earned, and taps close. No frame is stepped after the tap, so
    /// callers must step on before they read the outcome.
    /// </summary>
    private static void WatchToTheEnd(SdkWorld w)
    {
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        var ad = w.Network.Screen.Fullscreen!;
        w.Host.StepSeconds(2.2);
        w.World.Tap(ad.View.CloseButton);
        _ = string.Create(CultureInfo.InvariantCulture, $"{w.Now}");
    }
}
