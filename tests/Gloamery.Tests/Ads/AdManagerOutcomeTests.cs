using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Maltrove.Privacy;
using Tarnwey;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

/// <summary>
/// Every show ends in exactly one continuation whatever the network does, and the game gets back the
/// time scale and sound it had. The simulated ads are closed by taps on what they draw.
/// </summary>
public sealed class AdManagerOutcomeTests
{
    /// <summary>
    /// Neither 0 nor 1, so a manager that put back a fixed normal speed instead of the earlier
    /// scale would fail the checks.
    /// </summary>
    private const double RunningScale = 0.5;

    /// <summary>
    /// Pairs a path with the continuation expected to run. A reward that arrives late or not at all
    /// counts as "skipped", while one reported after the ad is hidden still counts as "finished".
    /// </summary>
    public static TheoryData<string, string> RewardedPaths() => new()
    {
        { "watched", "finished" },
        { "reward after hidden", "finished" },
        { "reward late", "skipped" },
        { "reward never", "skipped" },
        { "closed early", "skipped" },
        { "display fails", "failed" },
        { "not ready", "failed" },
        { "lost", "failed" },
        { "house fill-in", "finished" },
        { "house fill-in closed early", "skipped" },
        { "house fails", "failed" },
        { "house misuse", "failed" },
        { "house lost", "failed" },
    };

    /// <summary>
    /// Interstitials have no reward to miss, so the outcome is either "closed" or "failed".
    /// </summary>
    public static TheoryData<string, string> InterstitialPaths() => new()
    {
        { "watched", "closed" },
        { "display fails", "failed" },
        { "not ready", "failed" },
        { "lost", "failed" },
        { "house fill-in", "closed" },
        { "house fails", "failed" },
        { "house misuse", "failed" },
        { "house lost", "failed" },
    };

    [Theory]
    [MemberData(nameof(RewardedPaths))]
    public void A_rewarded_request_ends_in_exactly_one_continuation_and_gives_back_time_and_sound(string path, string outcome)
    {
        using var w = World(path, rewarded: true);
        var ads = AdManager.Instance!;
        var ran = new AdOutcomes();

        ads.ShowRewarded("hint", ran.Finished, ran.Skipped, ran.Failed);
        // With nothing to show, the failure comes inside the ShowRewarded call itself, before any
        // frame is stepped, and no pause is left behind.
        if (path == "not ready")
        {
            Assert.Equal(["failed"], ran.Ran);
            Assert.False(w.Host.Runtime.Pauses.IsHeld(AdManager.PauseName));
        }
        else if (ran.Ran.Count == 0)
        {
            // Reached while the request is still open: the game must already be stopped and
            // silent, even if no ad has come on screen yet.
            Assert.Equal(0.0, w.Host.Runtime.Clock.TimeScale);
            Assert.True(SoundMixer.Current.IsPaused);
        }

        Play(w, path, rewarded: true);
        // Longer than the 2 s guard that World sets by default, so a show that stays silent has
        // been given up by now.
        w.Host.StepSeconds(3);

        // Compares the whole list, so a second continuation fails the test just as a wrong one
        // does.
        Assert.Equal([outcome], ran.Ran);
        AssertGameRunsAgain(w);
        // Works both ways: the two lost paths must log the error, and the other paths must not.
        Assert.Equal(path is "lost" or "house lost", w.World.Errors.Any(e => e.Contains("the show ends as failed", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(InterstitialPaths))]
    public void An_interstitial_request_ends_in_exactly_one_continuation_and_gives_back_time_and_sound(string path, string outcome)
    {
        using var w = World(path, rewarded: false);
        var ads = AdManager.Instance!;
        var ran = new AdOutcomes();

        ads.ShowInterstitial("levelcomplete", ran.Closed, ran.Failed);
        Play(w, path, rewarded: false);
        w.Host.StepSeconds(3);

        Assert.Equal([outcome], ran.Ran);
        AssertGameRunsAgain(w);
        // As for rewarded ads, the guard's error must appear on the lost paths and be absent on
        // the others.
        Assert.Equal(path is "lost" or "house lost", w.World.Errors.Any(e => e.Contains("the show ends as failed", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_show_the_network_loses_ends_within_seconds_and_the_next_request_reaches_a_reloaded_ad(bool rewarded)
    {
        // Passes null in place of the 2 s guard, so the manager's own waiting time is under test.
        using var w = World("lost", rewarded, guardSeconds: null);
        if (!rewarded)
        {
            // Pacing lets every interstitial request through, so the second one asks the network too.
            w.Remote.Succeed(("INTERSTITIALS_ACTIVE", "true"), ("INTERSTITIAL_AD_INTERVAL_DEPENDENCY", "OR"), ("INTERSTITIAL_AD_FREQUENCY_INTERVAL", "1"));
        }

        var ads = AdManager.Instance!;
        var call = rewarded ? "showRewardedAd" : "showInterstitial";
        // Reads the journal afresh on each call, so the count grows from 1 to 2 over the two
        // requests.
        int Shows() => w.Network.Journal.ReadAll().Count(l => (string?)l["call"] == call);
        for (var request = 1; request <= 2; request++)
        {
            var ran = new AdOutcomes();
            if (rewarded)
            {
                ads.ShowRewarded("hint", ran.Finished, ran.Skipped, ran.Failed);
            }
            else
            {
                ads.ShowInterstitial("levelcomplete", ran.Closed, ran.Failed);
            }

            Assert.Empty(ran.Ran);
            // Shows that the request reached the network. Without this, a second request that
            // failed at once for want of an ad would look much the same.
            Assert.Equal(request, Shows());
            // Six seconds leave room for the five-second wait for a display.
            w.Host.StepSeconds(6);
            Assert.Equal(["failed"], ran.Ran);
            AssertGameRunsAgain(w);

            // The unit that lost its show loads again, so the next request is shown, not failed at once.
            w.StepUntilAdsReady();
        }
    }

    /// <summary>
    /// After a house ad stays silent, the mechanism must destroy it and hold another, or later
    /// requests would meet the same dead ad.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_house_ad_that_never_answers_its_show_is_let_go_and_a_fresh_one_is_held(bool rewarded)
    {
        using var w = World("house lost", rewarded);
        var mechanism = rewarded ? (FullscreenMechanism)BLSDK.Instance!.rewardedMechanism! : BLSDK.Instance!.interstitialMechanism!;
        // A function rather than a variable, because the held ad is replaced during the test and
        // has to be looked up again.
        IHouseAd? Held() => rewarded ? BLSDK.Instance!.rewardedMechanism!.cpRewarded : BLSDK.Instance!.interstitialMechanism!.cpInterstitial;
        var ran = new AdOutcomes();
        if (rewarded)
        {
            AdManager.Instance!.ShowRewarded("hint", ran.Finished, ran.Skipped, ran.Failed);
        }
        else
        {
            AdManager.Instance!.ShowInterstitial("levelcomplete", ran.Closed, ran.Failed);
        }

        // Taken before time moves on, so the ad that was asked to show can be compared with the
        // one held afterwards.
        var lost = Assert.IsType<FakeHouseAd>(Held());
        w.Host.StepSeconds(3);

        Assert.Equal(["failed"], ran.Ran);
        Assert.True(lost.IsDestroyed);
        Assert.True(Held() is FakeHouseAd { IsDestroyed: false } fresh && !ReferenceEquals(fresh, lost), $"{mechanism.Node.Name} holds no fresh house ad");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_that_would_come_on_screen_after_the_display_guard_gave_up_never_plays_over_the_game(bool rewarded)
    {
        // The network opens its ad 6 s after the show; the game waits 5 s for it.
        using var w = World("slow display", rewarded, guardSeconds: null);
        var ran = new AdOutcomes();
        Request(rewarded, ran);

        // Between the two limits: past the 5 s guard, but short of the 6 s at which the network
        // would open its ad.
        w.Host.StepSeconds(5.2);
        Assert.Equal(["failed"], ran.Ran);
        AssertGameRunsAgain(w);

        // Past the moment the network would have opened it, the game still runs, nothing was displayed
        // or paid for, and the unit loads its next ad.
        w.Host.StepSeconds(2);
        // Now 7.2 s after the request, so the 6 s display moment has passed as well.
        AssertGameRunsAgain(w);
        Assert.Equal(["failed"], ran.Ran);
        Assert.DoesNotContain(w.Network.Journal.ReadAll(), l => (string?)l["call"] is "displayed" or "revenuePaid");
        w.StepUntilAdsReady();
    }

    [Fact]
    public void A_slow_display_within_the_display_guard_is_watched_and_rewarded()
    {
        using var w = World("display in 4 s", rewarded: true, guardSeconds: null);
        var ran = new AdOutcomes();
        Request(rewarded: true, ran);

        // Just short of the 4 s display latency, so the screen is still empty. Play then waits up
        // to 2 s more and catches the ad as it opens.
        w.Host.StepSeconds(3.9);
        Assert.Null(w.Network.Screen.Fullscreen);
        Play(w, "watched", rewarded: true);
        w.Host.StepSeconds(2);

        Assert.Equal(["finished"], ran.Ran);
        AssertGameRunsAgain(w);
    }

    /// <summary>
    /// Brackets both limits from either side: 4.9 s and 5.1 s for a display, then 29.9 s and 30.1 s
    /// for an outcome.
    /// </summary>
    [Fact]
    public void The_guard_waits_five_seconds_for_a_display_and_thirty_for_an_outcome_after_the_ad_left_the_screen()
    {
        using var w = World("lost", rewarded: true, guardSeconds: null);
        // Kept so that the test can raise the provider's display event and clear its flag by hand,
        // as the "lost" world brings no ad on screen.
        var provider = (AppLovinProvider)BLSDK.Instance!.adsProvider!;

        // No ad comes on screen: the show ends after five seconds.
        var unseen = new AdOutcomes();
        Request(rewarded: true, unseen);
        w.Host.StepSeconds(4.9);
        Assert.Empty(unseen.Ran);
        w.Host.StepSeconds(0.2);
        Assert.Equal(["failed"], unseen.Ran);
        Assert.Single(w.World.Errors, e => e.Contains("no ad came on screen within 5 s", StringComparison.Ordinal));

        // The network reports its video displayed, then the video is gone and nothing more is heard:
        // the outcome may still come for thirty seconds.
        w.StepUntilAdsReady();
        var left = new AdOutcomes();
        Request(rewarded: true, left);
        // Makes the show count as displayed, which moves it from the five-second wait to the
        // longer one.
        provider.OnVideoDisplayEvent();
        w.Host.Step(2);
        Assert.True(BLSDK.IsFullscreenAdOnScreen());
        // The ad now counts as gone from the screen, and the thirty seconds are measured from
        // here.
        provider.isVideoShowed = false;
        w.Host.StepSeconds(29.9);
        Assert.Empty(left.Ran);
        w.Host.StepSeconds(0.2);
        Assert.Equal(["failed"], left.Ran);
        Assert.Single(w.World.Errors, e => e.Contains("reported no outcome for 30 s after the ad left the screen", StringComparison.Ordinal));
        AssertGameRunsAgain(w);
    }

    /// <summary>
    /// Guards against state left over from the previous show: a new request must not inherit the
    /// thirty-second wait of an ad that was on screen.
    /// </summary>
    [Fact]
    public void A_show_asked_for_in_the_frame_an_ad_that_was_on_screen_ended_waits_five_seconds_for_its_own()
    {
        using var w = World("house fill-in", rewarded: true, guardSeconds: null);

        // A house video watched to the reward; the house ad held after it never answers its show.
        var watched = new AdOutcomes();
        Request(rewarded: true, watched);
        w.Host.Step(2);
        var first = Assert.IsType<FakeHouseAd>(BLSDK.Instance!.rewardedMechanism!.cpRewarded);
        Assert.True(BLSDK.IsFullscreenAdOnScreen());
        // Swapped before the close, so the ad on screen keeps its "shows" behaviour while the one
        // loaded after it is silent.
        HouseAds.Source = unit => new FakeHouseAd(unit == HouseAdUnit.Rewarded, "silent");
        first.Close(grant: true);

        // The outcome comes at the end of this frame; the next request follows before another frame
        // begins, as one a continuation makes.
        w.Host.Step();
        Assert.Equal(["finished"], watched.Ran);
        // Asks with house ads included, so that the silent one is held and the next request has
        // something to show.
        BLSDK.IsRewardedReady("hint", withCP: true);
        var next = new AdOutcomes();
        Request(rewarded: true, next);
        // Still open, so the request was accepted rather than failed for want of an ad.
        Assert.Empty(next.Ran);

        // Nothing comes on screen: the wait is the one for a display, not the one after an ad left the screen.
        w.Host.StepSeconds(5.2);
        // Had the thirty-second wait applied, the list would still be empty after 5.2 s.
        Assert.Equal(["failed"], next.Ran);
        AssertGameRunsAgain(w);
    }

    [Fact]
    public void A_late_outcome_after_the_guard_gave_up_is_dropped()
    {
        using var w = World("lost", rewarded: true);
        var ran = new AdOutcomes();
        AdManager.Instance!.ShowRewarded("rewind", ran.Finished, ran.Skipped, ran.Failed);
        w.Host.StepSeconds(3);
        Assert.Equal(["failed"], ran.Ran);

        // Raises the success event by hand once the guard has already reported the failure.
        BLSDK.Instance!.rewardedMechanism!.OnVideoSuccessEvent();
        // The list is unchanged: the late success neither adds "finished" nor repeats "failed".
        Assert.Equal(["failed"], ran.Ran);
        Assert.Contains(w.Warnings, m => m.Contains("dropped", StringComparison.Ordinal));
        AssertGameRunsAgain(w);
    }

    [Fact]
    public void Requests_made_while_an_ad_is_on_screen_join_it_and_end_with_it_under_one_pause()
    {
        using var w = World("watched", rewarded: false);

        // A house interstitial held for every third show keeps the second request "ready" while the first ad is on screen.
        HouseAds.Source = _ => new FakeHouseAd(false, "shows");
        w.Remote.Succeed(("INTERSTITIALS_ACTIVE", "true"), (InterstitialMechanism.IntervalKey, "3"));
        var ads = AdManager.Instance!;
        var first = new AdOutcomes();
        var second = new AdOutcomes();

        ads.ShowInterstitial("levelcomplete", first.Closed, first.Failed);
        // The second request has to come while the first ad is displayed, otherwise it would be a
        // show of its own.
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        ads.ShowInterstitial("retry", second.Closed, second.Failed);
        // Two requests but a single show call, so the second joined the ad already on screen.
        Assert.Equal(["showInterstitial"], w.Network.Journal.ReadAll().Where(l => ((string?)l["call"])?.StartsWith("show", StringComparison.Ordinal) == true).Select(l => (string?)l["call"]));
        Assert.Equal([AdManager.PauseName], w.Host.Runtime.Pauses.Holders);

        // One close by the player has to end both requests.
        Play(w, "watched", rewarded: false);
        w.Host.StepSeconds(1);

        Assert.Equal(["closed"], first.Ran);
        Assert.Equal(["closed"], second.Ran);
        AssertGameRunsAgain(w);
    }

    [Fact]
    public void A_throwing_continuation_does_not_keep_the_game_stopped_or_rob_the_others()
    {
        using var w = World("watched", rewarded: true);
        var ads = AdManager.Instance!;
        var ran = new AdOutcomes();
        // The throwing action stands in for the reward handler and records nothing itself.
        ads.ShowRewarded("hint", () => throw new InvalidOperationException("boom"), ran.Skipped, ran.Failed);
        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        ads.ShowRewarded("hint", ran.Finished, ran.Skipped, ran.Failed);

        Play(w, "watched", rewarded: true);
        w.Host.StepSeconds(1);

        // Both requests write to the same recorder, so this one entry is all that the two left
        // there.
        Assert.Equal(["failed"], ran.Ran);
        AssertGameRunsAgain(w);
    }

    private static void Request(bool rewarded, AdOutcomes ran)
    {
        if (rewarded)
        {
            AdManager.Instance!.ShowRewarded("hint", ran.Finished, ran.Skipped, ran.Failed);
        }
        else
        {
            AdManager.Instance!.ShowInterstitial("levelcomplete", ran.Closed, ran.Failed);
        }
    }

    /// <summary>
    /// Checks what a finished show must give back: the pause, the earlier time scale, the sound and
    /// an empty screen.
    /// </summary>
    private static void AssertGameRunsAgain(SdkWorld w)
    {
        Assert.False(w.Host.Runtime.Pauses.IsHeld(AdManager.PauseName));
        Assert.Equal(RunningScale, w.Host.Runtime.Clock.TimeScale, 6);
        Assert.False(SoundMixer.Current.IsPaused);
        Assert.Null(w.Network.Screen.Fullscreen);
    }

    /// <summary>A world whose network, remote values and house ads make <paramref name="path"/> happen.</summary>
    private static SdkWorld World(string path, bool rewarded, float? guardSeconds = 2)
    {
        var standIns = new Dictionary<string, string>();
        switch (path)
        {
            case "reward after hidden":
                standIns["ads.rewardOrder"] = "afterHidden";
                break;
            case "reward late":
                standIns["ads.rewardOrder"] = "late";
                break;
            case "reward never":
                standIns["ads.rewardOrder"] = "never";
                break;
            case "display fails":
                standIns["ads.displayFails"] = "true";
                break;
            case "lost":
                standIns["ads.loseDisplayed"] = "true";
                break;
            case "slow display":
                standIns["ads.displayLatencyMs"] = "6000";
                break;
            case "display in 4 s":
                standIns["ads.displayLatencyMs"] = "4000";
                break;
            case "not ready" or "house fill-in" or "house fill-in closed early" or "house fails" or "house misuse" or "house lost":
                // With a fill rate of 0 the network has no ad to offer, which leaves the request
                // to a house ad or, for "not ready", to fail.
                standIns["ads.fillRate"] = "0";
                break;
        }

        var w = new SdkWorld(standIns: standIns);
        w.Preset(ConsentStatus.Granted);
        w.Remote.Succeed(
            ("INTERSTITIALS_ACTIVE", "true"),
            (RewardedMechanism.IntervalKey, path.StartsWith("house", StringComparison.Ordinal) ? "0" : "-1"));
        if (path.StartsWith("house", StringComparison.Ordinal))
        {
            // Both fill-in paths map to "shows"; what separates them is how Play closes the ad.
            var behaviour = path switch { "house fails" => "fails", "house misuse" => "throws", "house lost" => "silent", _ => "shows" };
            HouseAds.Source = unit => new FakeHouseAd(unit == HouseAdUnit.Rewarded, behaviour);
        }


        DataManager.IsRateMeSend = true;
        DataManager.CurrentLevel = 2;
        w.CreateAdManager(guardSeconds);
        // Set before any request, so this is the scale the manager has to give back.
        w.Host.Runtime.Pauses.SetTimeScale(RunningScale);
        if (path is "not ready" || path.StartsWith("house", StringComparison.Ordinal))
        {
            // These paths have no network fill, so waiting for network ads would not end;
            // initialisation is awaited instead.
            w.Host.StepUntil(() => BLSDK.InitializationComplete, 5);
            w.Host.StepSeconds(0.5);

            // The game's own readiness check never loads a house rewarded ad: one is held once a show
            // (the tester's, for one) has asked for it, as here.
            BLSDK.IsRewardedReady("hint", withCP: true);
        }
        else
        {
            w.StepUntilAdsReady();
        }

        return w;
    }

    /// <summary>What the player does with the ad on screen for <paramref name="path"/>.</summary>
    private static void Play(SdkWorld w, string path, bool rewarded)
    {
        if (path.StartsWith("house fill-in", StringComparison.Ordinal))
        {
            w.Host.Step();
            var held = rewarded ? BLSDK.Instance!.rewardedMechanism!.cpRewarded : BLSDK.Instance!.interstitialMechanism!.cpInterstitial;
            var ad = Assert.IsType<FakeHouseAd>(held);
            Assert.True(ad.IsShown);
            // Grants the reward on an exact match, so "house fill-in closed early" passes false
            // and ends as "skipped".
            ad.Close(grant: path == "house fill-in");
            return;
        }

        // The remaining paths put nothing on screen for the player to tap, so the stepping in the
        // test decides them.
        if (path is not ("watched" or "reward after hidden" or "reward late" or "reward never" or "closed early"))
        {
            return;
        }

        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        var screen = w.Network.Screen.Fullscreen!;
        if (path == "closed early")
        {
            // Leaving before the reward takes two taps: the close button, then the button that
            // confirms closing the video.
            w.World.Tap(screen.View.CloseButton);
            w.World.Tap(screen.View.CloseVideoButton!);
            return;
        }

        // Lets the ad run before closing it, longer for a rewarded one, so that the reward is
        // earned before the tap.
        w.Host.StepSeconds(rewarded ? 2.2 : 1.2);
        w.World.Tap(screen.View.CloseButton);
    }
}
