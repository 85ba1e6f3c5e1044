using Maltrove.Privacy;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

/// <summary>
/// The bottom banner as a player sees it: which banner is drawn (the simulated network's strip, a
/// house banner, or nothing) over a run of refreshes, and how it steps aside for fullscreen ads.
/// </summary>
public sealed class BannerMechanismTests
{
    /// <summary>remote values (key=value;...), house banners the service can give (-1: always), expected banners at each show.</summary>
    public static TheoryData<string, int, string> Rotations() => new()
    {
        // Every third banner is a house banner, counting from the very first.
        { "QuibBannerInterval=3;BannerRefreshTime=5", -1, "house mediation mediation house mediation mediation house" },
        // A house turn without a house banner still counts: nothing shows until the next refresh.
        { "QuibBannerInterval=2;BannerRefreshTime=5", 0, "none mediation none mediation" },
        // A refresh retires the house banner (its time on screen is over) and asks for a fresh one: there is none.
        { "QuibBannerInterval=1;BannerRefreshTime=5", 1, "house none none" },
        // An unparsable interval means no house banners (and no reloads): one mediation banner.
        { "QuibBannerInterval=three;BannerRefreshTime=5", -1, "mediation" },
        // Without an interval there is one mediation banner, never reloaded here.
        { "BannerRefreshTime=5", -1, "mediation" },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void The_banner_rotates_between_mediation_and_house_banners_at_each_refresh(string remote, int houseBanners, string expected)
    {
        using var w = Started(remote, houseBanners, out var made);
        var expectedShows = expected.Split(' ');
        var seen = new List<string>();
        var mechanism = BannerMechanism.Instance!;

        BLSDK.ShowBanner();
        for (var show = 0; show < expectedShows.Length; show++)
        {
            w.Host.StepSeconds(0.5);
            seen.Add(Visible(w, made));
            var count = mechanism.count;
            if (show < expectedShows.Length - 1)
            {
                w.Host.StepUntil(() => mechanism.count > count, 8);
            }
        }

        Assert.Equal(expectedShows, seen);
        if (expectedShows.Length == 1)
        {
            // Nothing reloads a banner that is not rotating.
            w.Host.StepSeconds(30);
            Assert.Equal(1, mechanism.count);
            Assert.Equal("mediation", Visible(w, made));
        }
    }

    [Fact]
    public void A_house_banner_keeps_its_time_on_screen_across_hides_and_is_replaced_once_that_time_runs_out()
    {
        using var w = Started("QuibBannerInterval=1;BannerRefreshTime=5", -1, out var made);
        var mechanism = BannerMechanism.Instance!;
        BLSDK.ShowBanner();
        w.Host.StepSeconds(2);
        var first = made.Single();
        Assert.True(first.IsShown);

        // An interstitial hides it after 2 s on screen; afterwards the same banner comes back.
        BLSDK.ShowInterstitial("levelcomplete");
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 3);
        Assert.False(first.IsShown);
        CloseInterstitial(w);
        Assert.True(first.IsShown);
        Assert.Single(made);
        Assert.InRange(mechanism.quibBannerTime, 1.95f, 2.1f);

        // 3.5 s more on screen (no refresh is due yet) make 5.5 s: the next hide retires it, and a
        // fresh one shows after the ad.
        w.Host.StepSeconds(3.5);
        w.StepUntilAdsReady();
        BLSDK.ShowInterstitial("levelcomplete");
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 3);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0f, mechanism.quibBannerTime);
        CloseInterstitial(w);
        Assert.Equal(2, made.Count);
        Assert.True(made[1].IsShown);
    }

    [Fact]
    public void Every_banner_shown_house_or_mediation_is_announced_once()
    {
        using var w = Started("QuibBannerInterval=2;BannerRefreshTime=5", -1, out var made);
        var mechanism = BannerMechanism.Instance!;
        var displays = new List<string>();
        BLSDK.BannerDisplayEvent += () => displays.Add(Visible(w, made));

        BLSDK.ShowBanner();
        w.Host.StepSeconds(0.5);
        w.Host.StepUntil(() => mechanism.count > 1, 8);
        w.Host.StepSeconds(0.5);

        // The house banner is announced as it shows; the network's as it is asked to show.
        Assert.Equal(["house", "none"], displays);
        Assert.Equal("mediation", Visible(w, made));
    }

    /// <summary>A refresh time the banner cannot use still gives 20 s between reloads, never a reload every frame.</summary>
    [Theory]
    [InlineData("soon", true)]
    [InlineData("0", false)]
    [InlineData("-3", false)]
    [InlineData("", false)]
    public void An_unusable_refresh_time_reloads_every_20_seconds(string refresh, bool warns)
    {
        using var w = Started($"QuibBannerInterval=2;BannerRefreshTime={refresh}", -1, out _);
        var mechanism = BannerMechanism.Instance!;
        BLSDK.ShowBanner();
        w.Host.StepSeconds(19.5);
        Assert.Equal(1, mechanism.count);
        w.Host.StepSeconds(1);
        Assert.Equal(2, mechanism.count);
        Assert.Equal(20f, mechanism.refreshTimer);
        Assert.Equal(warns, w.Warnings.Any(m => m.StartsWith("quib banner time refresh parse error: ", StringComparison.Ordinal)));
    }

    /// <summary>ad kind and how it ends: the banner hides while the ad is up and comes back after its outcome.</summary>
    [Theory]
    [InlineData("interstitial", "closed")]
    [InlineData("rewarded", "watched")]
    [InlineData("rewarded", "closed early")]
    public void A_fullscreen_ad_hides_the_banner_and_its_outcome_brings_it_back(string kind, string end)
    {
        using var w = Started(string.Empty, 0, out var made);
        BLSDK.ShowBanner();
        w.Host.StepSeconds(0.5);
        Assert.Equal("mediation", Visible(w, made));

        if (kind == "interstitial")
        {
            BLSDK.ShowInterstitial("levelcomplete");
        }
        else
        {
            BLSDK.ShowRewarded("hint");
        }

        Assert.Equal("none", Visible(w, made));
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 3);
        Assert.Equal("none", Visible(w, made));
        Assert.True(BannerMechanism.Instance!.bannerShouldBeShowed);

        // The game asking for its banner while the ad is up changes nothing.
        BLSDK.ShowBanner();
        w.Host.Step();
        Assert.Equal("none", Visible(w, made));

        var fullscreen = w.Network.Screen.Fullscreen!;
        switch (end)
        {
            case "closed":
                CloseInterstitial(w);
                break;
            case "watched":
                w.Host.StepUntil(() => fullscreen.IsCompleted, 5);
                w.World.Tap(fullscreen.View.CloseButton);
                break;
            default:
                w.World.Tap(fullscreen.View.CloseButton);
                w.World.Tap(fullscreen.View.CloseVideoButton!);
                break;
        }

        w.Host.StepSeconds(1);
        Assert.Equal("mediation", Visible(w, made));
        Assert.False(BannerMechanism.Instance.interstitialOnScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fullscreen_ad_that_fails_to_display_brings_the_banner_back(bool rewarded)
    {
        using var w = Started(string.Empty, 0, out var made, new Dictionary<string, string> { ["ads.displayFails"] = "true" });
        BLSDK.ShowBanner();
        w.Host.StepSeconds(0.5);
        if (rewarded)
        {
            BLSDK.ShowRewarded("hint");
        }
        else
        {
            BLSDK.ShowInterstitial("levelcomplete");
        }

        Assert.Equal("none", Visible(w, made));
        w.Host.StepSeconds(1);
        Assert.Equal("mediation", Visible(w, made));
        Assert.False(BannerMechanism.Instance!.interstitialOnScreen);
    }

    [Fact]
    public void A_house_banner_turn_that_found_house_ads_held_shows_one_when_they_are_released()
    {
        using var w = Started("QuibBannerInterval=1;BannerRefreshTime=30", 0, out _);
        BLSDK.ShowBanner();
        w.Host.StepSeconds(1);
        var made = new List<FakeHouseAd>();
        Assert.Equal("none", Visible(w, made));

        HouseAds.Source = unit =>
        {
            var ad = new FakeHouseAd(false, "shows");
            made.Add(ad);
            return ad;
        };
        HouseAds.Release(HouseAdUnit.Rewarded);
        Assert.Empty(made);
        HouseAds.Release(HouseAdUnit.Banner);
        w.Host.Step();

        Assert.Equal("house", Visible(w, made));
        Assert.Equal(1, BannerMechanism.Instance!.count);

        // With the house banner shown, a later release asks nothing more.
        HouseAds.Release(HouseAdUnit.Banner);
        Assert.Single(made);
    }

    [Fact]
    public void A_banner_the_game_hid_stays_hidden_through_the_refreshes()
    {
        using var w = Started("QuibBannerInterval=2;BannerRefreshTime=5", -1, out var made);
        BLSDK.ShowBanner();
        w.Host.StepSeconds(1);
        BLSDK.HideBanner();
        w.Host.StepSeconds(12);
        Assert.Equal("none", Visible(w, made));
        Assert.Equal(1, BannerMechanism.Instance!.count);
    }

    [Fact]
    public void A_banner_the_game_hid_stays_hidden_after_a_fullscreen_ad()
    {
        using var w = Started(string.Empty, 0, out var made);
        BLSDK.ShowBanner();
        w.Host.StepSeconds(0.5);
        BLSDK.HideBanner();
        BLSDK.ShowInterstitial("levelcomplete");
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 3);
        CloseInterstitial(w);
        w.Host.StepSeconds(1);
        Assert.Equal("none", Visible(w, made));
    }

    /// <summary>whether the game hides the banner while the show waits for the provider.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_show_before_the_provider_waits_for_it_once_and_counts_like_any_other(bool hiddenMeanwhile)
    {
        using var w = new SdkWorld();
        HouseAds.Source = _ => null;
        w.Preset(ConsentStatus.Granted);
        var queues = 0;

        // The ad start has begun (the SDK says so) but the provider is made just after.
        BLSDK.InitializationStartEvent += () =>
        {
            BannerMechanism.Instance!.ShowBanner();
            queues += BannerMechanism.Instance.bannerQueued ? 1 : 0;
            BannerMechanism.Instance.ShowBanner();
            if (hiddenMeanwhile)
            {
                BLSDK.HideBanner();
            }
        };
        BLSDK.StartBLSDK();
        var mechanism = BannerMechanism.Instance!;
        w.Host.StepUntil(() => BLSDK.InitializationComplete, 5);
        Assert.Equal(1, queues);
        Assert.True(mechanism.bannerQueued);

        w.Host.StepSeconds(2.5);
        Assert.False(mechanism.bannerQueued);
        Assert.Equal(hiddenMeanwhile ? 0 : 1, mechanism.count);
        Assert.Equal(!hiddenMeanwhile, mechanism.bannerOnScreen);
        Assert.Equal(hiddenMeanwhile ? "none" : "mediation", Visible(w, []));
        Assert.Equal(hiddenMeanwhile ? 0 : 1, w.Network.Journal.ReadAll().Count(l => (string?)l["call"] == "showBanner"));
    }

    [Fact]
    public void With_banners_switched_on_the_banner_shows_at_the_ad_start_even_while_the_network_is_still_starting()
    {
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["ads.initLatencyMs"] = "800" });
        HouseAds.Source = _ => null;
        w.Preset(ConsentStatus.Granted);
        w.CreateAdManager();
        w.Remote.Succeed(("BANNERS_ACTIVE", "true"));
        w.Host.StepUntil(() => BLSDK.InitializationComplete, 5);
        w.Host.Step(2);
        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.Equal("none", Visible(w, []));

        w.Host.StepSeconds(1.5);
        Assert.Equal("mediation", Visible(w, []));
        Assert.Equal(1, BannerMechanism.Instance!.count);
    }

    /// <summary>What the player sees at the bottom: a shown house banner, the simulated network's strip, or nothing.</summary>
    private static string Visible(SdkWorld w, IEnumerable<FakeHouseAd> houseBanners)
    {
        var house = houseBanners.Any(b => b.IsShown);
        var mediation = w.Network.Screen.BannerView is not null;
        Assert.False(house && mediation, "two banners are drawn at once");
        return house ? "house" : mediation ? "mediation" : "none";
    }

    private static void CloseInterstitial(SdkWorld w)
    {
        w.Host.StepSeconds(1.2);
        w.World.Tap(w.Network.Screen.Fullscreen!.View.CloseButton);
        w.Host.Step(2);
    }

    /// <summary>
    /// The SDK started with every consent granted and the remote values given; the house banners the
    /// service hands out are recorded (each one shows when asked), as many as <paramref name="houseBanners"/> (-1: no limit).
    /// </summary>
    private static SdkWorld Started(string remote, int houseBanners, out List<FakeHouseAd> made, IReadOnlyDictionary<string, string>? standIns = null)
    {
        var w = new SdkWorld(standIns: standIns);
        var list = new List<FakeHouseAd>();
        made = list;
        HouseAds.Source = unit =>
        {
            if (unit != HouseAdUnit.Banner || (houseBanners >= 0 && list.Count >= houseBanners))
            {
                return null;
            }

            var ad = new FakeHouseAd(false, "shows");
            list.Add(ad);
            return ad;
        };
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        var entries = remote.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('=', 2)).Select(p => (p[0], p[1])).ToList();
        entries.Add(("BANNERS_ACTIVE", "true"));
        w.Remote.Succeed([.. entries]);
        w.StepUntilAdsReady();
        return w;
    }
}
