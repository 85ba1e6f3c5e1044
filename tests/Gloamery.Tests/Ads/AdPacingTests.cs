/*
 * Drives `AdManager` through a simulated SDK world and checks which interstitial requests show an
 * ad, which report closed at once and which report failure. `World` puts consent, remote values
 * and player progress in place before the ad manager is created, and `Request` then makes one
 * request and reduces its outcome to a letter. The rewarded tests put `SkipRewarded` between
 * requests to see how it moves the time rule and the request count. The ad manager and player data
 * are reached through statics, so each test sets them up again through `World`.
 */
using Gloamery.Engine;
using Maltrove.Privacy;
using Tarnwey;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

/// <summary>Interstitial pacing, request by request: S shown (and closed by the player), C closed at once, F failed at once.</summary>
public sealed class AdPacingTests
{
    /// <summary>
    /// The number of letters in the last column also sets the number of requests: `S C C S` makes
    /// four, where the first shows, two close and the third after it shows. In the ` or ` row the
    /// second S proves that spaces and case are ignored, because AND with frequency 0 gives `S C`.
    /// </summary>
    public static TheoryData<string, string, bool, int, string> Rules() => new()
    {
        { "level 1", "INTERSTITIALS_ACTIVE=true", true, 1, "F" },
        { "review prompt not requested", "INTERSTITIALS_ACTIVE=true", false, 2, "F" },
        { "interstitials off (default)", "", true, 2, "C C" },
        { "defaults: the next 60 s close at once", "INTERSTITIALS_ACTIVE=true", true, 2, "S C C" },
        { "first shown at the third passing request", "INTERSTITIALS_ACTIVE=true;SHOW_FIRST_INT_AT_PLACEMENT=3", true, 5, "C C S C" },
        { "OR: every third request", "INTERSTITIALS_ACTIVE=true;INTERSTITIAL_AD_INTERVAL_DEPENDENCY=OR;INTERSTITIAL_AD_FREQUENCY_INTERVAL=3", true, 2, "S C C S" },
        { "AND with frequency 0: time alone", "INTERSTITIALS_ACTIVE=true;INTERSTITIAL_AD_FREQUENCY_INTERVAL=0", true, 2, "S C" },
        { "OR with frequency 0: every request", "INTERSTITIALS_ACTIVE=true;INTERSTITIAL_AD_INTERVAL_DEPENDENCY= or ;INTERSTITIAL_AD_FREQUENCY_INTERVAL=0", true, 2, "S S" },
        { "unknown dependency: never", "INTERSTITIALS_ACTIVE=true;INTERSTITIAL_AD_INTERVAL_DEPENDENCY=XOR", true, 2, "C C" },
        { "review mode", "INTERSTITIALS_ACTIVE=true;REVIEW_MODE_ANDROID=@version", true, 2, "C" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Interstitial_requests_follow_the_precondition_and_pacing_rules(string why, string remote, bool rateMeSent, int level, string expected)
    {
        using var w = World(remote, rateMeSent, level);
        var seen = new List<string>();
        // The expected letters serve only as a request count here; their values are compared after
        // the loop, so a failure message carries the whole run.
        foreach (var _ in expected.Split(' '))
        {
            seen.Add(Request(w));
        }

        Assert.True(string.Join(' ', seen) == expected, $"{why}: {string.Join(' ', seen)}");
    }

    /// <summary>
    /// The ad stays up for 70 s, longer than the default 60 s interval, so the second request would
    /// show if the interval ran from the display. It closes, and the third shows after 60 s more.
    /// </summary>
    [Fact]
    public void The_time_interval_does_not_run_while_an_ad_is_on_screen()
    {
        using var w = World("INTERSTITIALS_ACTIVE=true", true, 2);
        Assert.Equal("S", Request(w, secondsOnScreen: 70));
        Assert.Equal("C", Request(w));
        w.Host.StepSeconds(60);
        Assert.Equal("S", Request(w));
    }

    [Fact]
    public void A_rewarded_show_with_the_reset_switch_postpones_the_next_interstitial_by_the_full_interval()
    {
        using var w = World("INTERSTITIALS_ACTIVE=true;RV_RESET_INT_QUE=true;INTERSTITIAL_AD_TIME_INTERVAL=30", true, 2);
        SkipRewarded(w);
        // Without the rewarded show this first request would show at once, as in the defaults row
        // of `Rules`.
        Assert.Equal("C", Request(w));
        w.Host.StepSeconds(30);
        Assert.Equal("S", Request(w));
    }

    [Fact]
    public void A_rewarded_show_with_the_reset_switch_restarts_the_request_count()
    {
        // Every third request passes; the time rule stays shut for the whole test.
        using var w = World("INTERSTITIALS_ACTIVE=true;RV_RESET_INT_QUE=true;INTERSTITIAL_AD_INTERVAL_DEPENDENCY=OR;INTERSTITIAL_AD_FREQUENCY_INTERVAL=3;INTERSTITIAL_AD_TIME_INTERVAL=600", true, 2);
        SkipRewarded(w);
        Assert.Equal("C C", $"{Request(w)} {Request(w)}");

        // The next request would have been the third; the rewarded show starts the count again.
        SkipRewarded(w);
        Assert.Equal("C C S", $"{Request(w)} {Request(w)} {Request(w)}");
    }

    /// <summary>A rewarded show the player closes early; the units are loaded again afterwards.</summary>
    private static void SkipRewarded(SdkWorld w)
    {
        var ran = new AdOutcomes();
        AdManager.Instance!.ShowRewarded("money_claim", ran.Finished, ran.Skipped, ran.Failed);
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        var ad = w.Network.Screen.Fullscreen!;
        // Leaving before the end takes two taps, the close button and then the close-video button.
        w.World.Tap(ad.View.CloseButton);
        w.World.Tap(ad.View.CloseVideoButton!);
        w.Host.StepSeconds(1);
        Assert.Equal(["skipped"], ran.Ran);
        w.StepUntilAdsReady();
    }

    private static SdkWorld World(string remote, bool rateMeSent, int level)
    {
        var w = new SdkWorld();
        w.Preset(ConsentStatus.Granted);
        var values = remote.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(p => (p[0], p[1] == "@version" ? AppEnvironment.Version : p[1]))
            .Append(("LOADED", "1"))
            .ToArray();
        w.Remote.Succeed(values);
        DataManager.IsRateMeSend = rateMeSent;
        DataManager.CurrentLevel = level;
        w.CreateAdManager();
        w.StepUntilAdsReady();
        return w;
    }

    /// <summary>
    /// A refused request runs a continuation inside the call and returns C or F without stepping
    /// time. An empty list means an ad is coming: it is awaited for up to 2 s, closed by tap, and
    /// must then have reported closed exactly once. Ads are loaded again before returning, so the
    /// next request is judged by pacing.
    /// </summary>
    private static string Request(SdkWorld w, double secondsOnScreen = 1.2)
    {
        var ran = new AdOutcomes();
        AdManager.Instance!.ShowInterstitial("levelcomplete", ran.Closed, ran.Failed);
        if (ran.Ran.Count > 0)
        {
            return ran.Ran[0] == "closed" ? "C" : "F";
        }

        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        var ad = w.Network.Screen.Fullscreen!;
        w.Host.StepSeconds(secondsOnScreen);
        w.World.Tap(ad.View.CloseButton);
        w.Host.Step();
        Assert.Equal(["closed"], ran.Ran);
        w.StepUntilAdsReady();
        return "S";
    }
}
