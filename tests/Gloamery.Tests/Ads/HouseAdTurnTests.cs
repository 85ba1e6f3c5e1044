/*
 * Runs the Brightloop SDK in a simulated SdkWorld and checks how house ads and mediation share
 * fullscreen requests. A test puts a factory in the static HouseAds.Source and presets consent
 * before StartBLSDK, because a kind whose interval is above 0 asks for its house ad during the
 * start. Setting ads.fillRate to "0" takes mediation out, so that a house ad is the only thing
 * that can answer. Outcomes are queued and raised when the host steps a frame, which is why many
 * checks come in pairs, one before Step and one after. Supply builds the usual factory, and Listen
 * records the SDK's events as words.
 */
using Maltrove.Privacy;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

/// <summary>
/// Which source answers each fullscreen request once house ads take part, what the readiness checks
/// say before it, and what a house ad reports and leaves behind: outcomes at the end of the frame,
/// the ad destroyed and no longer heard, the next rewarded one held.
/// </summary>
public sealed class HouseAdTurnTests
{
    // M mediation shows, H a house ad shows, F the request fails (and readiness said no before it).
    [Theory]
    [InlineData("2", true, "M H M H")]
    [InlineData("0", true, "M M M")]
    [InlineData("0", false, "H H")]
    [InlineData("3", false, "H H")]
    [InlineData("x", false, "F F")]
    public void Interstitial_requests_take_the_source_the_interval_gives_them(string interval, bool mediationFills, string expected)
    {
        // Interval "2" gives every second request to a house ad. "0" keeps house ads as a
        // fallback, so mediation takes all three requests while it fills and none when it does
        // not. "3" without fill still gives H at once, since an empty mediation does not wait for
        // the count. "x" is no number and turns house ads off, so unfilled requests fail.
        using var w = new SdkWorld(
            new Dictionary<string, string?> { [InterstitialMechanism.IntervalKey] = interval },
            mediationFills ? null : new Dictionary<string, string> { ["ads.fillRate"] = "0" });
        var made = Supply(rewarded: false);
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);
        var failures = 0;
        // Neither M nor F leaves a shown house ad behind, so this count, compared before and after
        // a request, is what tells them apart.
        BLSDK.InterstitialFailEvent += () => failures++;

        var seen = new List<string>();
        // Only the number of letters in expected is used here; the sources really seen are
        // collected in seen and compared at the end.
        foreach (var _ in expected.Split(' '))
        {
            if (mediationFills)
            {
                // The interstitial spent by an earlier request has to be replaced first, or a
                // missing ad rather than the interval would decide who answers.
                w.Host.StepUntil(() => w.Network.IsInterstitialReady("interstitial-unit"), 5);
            }

            // Read before the show, because showing uses up the ad that the answer is about.
            var ready = BLSDK.IsInterstitialReady("levelcomplete");
            var failedBefore = failures;
            BLSDK.ShowInterstitial("levelcomplete");
            string source;
            // This relies on a closed ad no longer counting as shown: otherwise the third request
            // of "M H M H" would find the second one's house ad and be read as H.
            if (made.FirstOrDefault(ad => ad.IsShown) is { } house)
            {
                house.Close(grant: false);
                // The close is raised at the end of the frame, so it has to be delivered before
                // the next request starts.
                w.Host.Step();
                source = "H";
            }
            else
            {
                // A failure is raised with the frame too; reading the counter without this step
                // would take every F for an M.
                w.Host.Step();
                if (failures > failedBefore)
                {
                    source = "F";
                }
                else
                {
                    w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
                    w.Host.StepSeconds(1.2);
                    w.World.Tap(w.Network.Screen.Fullscreen!.View.CloseButton);
                    w.Host.Step();
                    source = "M";
                }
            }

            // The source is not yet in seen, hence the + 1: with two requests done the message
            // names request 3. Readiness has to be true for M and H and false for F.
            Assert.True(ready == (source != "F"), $"request {seen.Count + 1} ({source}) was announced as ready={ready}");
            seen.Add(source);
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// With no fill, the answer rests on the house ad alone. A null interval leaves the key out and
    /// "-1" switches house ads off; at "0" the ad is fetched only if the second argument of
    /// IsRewardedReady allows it.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData("-1", true, true, false)]
    [InlineData("0", false, true, false)]
    [InlineData("0", true, false, false)]
    [InlineData("0", true, true, true)]
    public void Without_a_video_rewarded_readiness_asks_for_a_house_ad_only_when_told_and_holds_only_a_rewarded_one(
        string? interval, bool withCP, bool offeredRewarded, bool ready)
    {
        using var w = new SdkWorld(
            new Dictionary<string, string?> { [RewardedMechanism.IntervalKey] = interval },
            new Dictionary<string, string> { ["ads.fillRate"] = "0" });
        var made = new List<FakeHouseAd>();
        // The unit asked for is ignored, so a request from the interstitial side would land in
        // made as well and break the count below.
        HouseAds.Source = _ =>
        {
            var ad = new FakeHouseAd(offeredRewarded, "shows");
            made.Add(ad);
            return ad;
        };
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);

        Assert.Equal(ready, BLSDK.IsRewardedReady("hint", withCP));

        // A house ad is asked for only when house ads are on and the caller said so; one that is not
        // a rewarded ad is destroyed at once.
        Assert.Equal(withCP && interval == "0" ? 1 : 0, made.Count);
        // For the row "0", true, false one ad is made, readiness is false and the ad must be
        // destroyed; in the last row it is ready and must be kept. With nothing made, Assert.All
        // passes without checking.
        Assert.All(made, ad => Assert.Equal(!ready, ad.IsDestroyed));
    }

    /// <summary>
    /// At interval 0 without fill the ad is fetched by the show itself, so exactly one is made.
    /// Display and click are raised at once, while the close waits for the frame.
    /// </summary>
    [Fact]
    public void A_house_interstitial_reports_its_display_and_click_ends_at_the_end_of_the_frame_and_is_let_go()
    {
        using var w = new SdkWorld(
            new Dictionary<string, string?> { [InterstitialMechanism.IntervalKey] = "0" },
            new Dictionary<string, string> { ["ads.fillRate"] = "0" });
        var made = Supply(rewarded: false);
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);
        var heard = Listen();
        // Drops what the start recorded, so that the "ad" event counted at the end can only come
        // from this show.
        w.Analytics.Events.Clear();

        BLSDK.ShowInterstitial("levelcomplete");
        var ad = Assert.Single(made);
        Assert.True(ad.IsShown);
        Assert.True(BLSDK.IsFullscreenAdOnScreen());
        ad.Click();
        ad.Close(grant: false);
        Assert.Equal(["display", "click"], heard);

        w.Host.Step();
        Assert.Equal(["display", "click", "close"], heard);
        Assert.False(BLSDK.IsFullscreenAdOnScreen());
        Assert.True(ad.IsDestroyed);
        // At interval 0 no successor is fetched for an interstitial, unlike the rewarded kind,
        // which holds its next ad straight away.
        Assert.Null(BLSDK.Instance!.interstitialMechanism!.cpInterstitial);

        // The ad let go is no longer heard.
        ad.Show();
        ad.Click();
        ad.Close(grant: false);
        // A close is heard only after a step, so without this one the check would pass even if the
        // SDK still listened to the old ad.
        w.Host.Step();
        Assert.Equal(["display", "click", "close"], heard);

        // Single also proves that showing the released ad a second time reported nothing.
        var display = Assert.Single(w.Analytics.Events, e => e.Name == "ad");
        Assert.Equal("interstitial", display.Parameters["ad_type"]);
        Assert.Equal("levelcomplete", display.Parameters["ad_location"]);
    }

    [Fact]
    public void A_house_interstitial_that_fails_to_show_is_destroyed_and_the_next_request_gets_a_fresh_one()
    {
        using var w = new SdkWorld(
            new Dictionary<string, string?> { [InterstitialMechanism.IntervalKey] = "0" },
            new Dictionary<string, string> { ["ads.fillRate"] = "0" });
        var made = new List<FakeHouseAd>();
        HouseAds.Source = _ =>
        {
            // made.Count is read before the ad is added, so 0 means the first ad: that one fails
            // and later ones show.
            var ad = new FakeHouseAd(false, made.Count == 0 ? "fails" : "shows");
            made.Add(ad);
            return ad;
        };
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);
        var heard = Listen();

        BLSDK.ShowInterstitial("levelcomplete");
        // ShowInterstitial returns before the failure is raised, so a game never gets the event
        // inside its own call.
        Assert.Empty(heard);
        w.Host.Step();
        Assert.Equal(["fail"], heard);
        Assert.True(made[0].IsDestroyed);

        BLSDK.ShowInterstitial("levelcomplete");
        // Two ads made means the failed one was not tried again and the source was asked anew.
        Assert.Equal(2, made.Count);
        Assert.True(made[1].IsShown);
    }

    /// <summary>
    /// Each path ends in exactly one outcome. The ad is fetched by ShowRewarded, because at
    /// interval 0 nothing is made during the start.
    /// </summary>
    [Theory]
    [InlineData("watched", "success")]
    [InlineData("closed early", "cancel")]
    [InlineData("fails", "fail")]
    public void A_house_rewarded_ad_ends_at_the_end_of_the_frame_is_destroyed_and_the_next_one_is_held(string path, string outcome)
    {
        using var w = new SdkWorld(
            new Dictionary<string, string?> { [RewardedMechanism.IntervalKey] = "0" },
            new Dictionary<string, string> { ["ads.fillRate"] = "0" });
        var made = new List<FakeHouseAd>();
        HouseAds.Source = _ =>
        {
            // Only the first ad of the "fails" path fails; its successor has to be usable, since
            // it is the one expected to be held.
            var ad = new FakeHouseAd(true, path == "fails" && made.Count == 0 ? "fails" : "shows");
            made.Add(ad);
            return ad;
        };
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);
        var heard = Listen();
        w.Analytics.Events.Clear();

        BLSDK.ShowRewarded("hint");
        var first = made[0];
        var before = new List<string>();
        if (path != "fails")
        {
            Assert.True(first.IsShown);
            Assert.True(BLSDK.IsFullscreenAdOnScreen());
            first.Click();
            // The grant alone decides between the two endings: true becomes "success" and false
            // becomes "cancel".
            first.Close(grant: path == "watched");
            before.AddRange(["display", "click"]);

            // Hidden: off the screen while its outcome waits for the end of the frame.
            Assert.False(BLSDK.IsFullscreenAdOnScreen());
        }

        // On the "fails" path before is still empty: an ad that never showed reports neither
        // display nor click, and its failure has not been raised yet.
        Assert.Equal(before, heard);
        w.Host.Step();
        Assert.Equal([.. before, outcome], heard);
        Assert.False(BLSDK.IsFullscreenAdOnScreen());
        Assert.True(first.IsDestroyed);
        // The successor is made in the same step that destroys the first ad, so the mechanism is
        // not left empty after an outcome.
        Assert.Equal(2, made.Count);
        Assert.Same(made[1], BLSDK.Instance!.rewardedMechanism!.cpRewarded);
        Assert.False(made[1].IsDestroyed);

        w.Host.Step();

        // A failure is reported once the connectivity probe answered.
        if (path == "fails")
        {
            w.PumpUntil(() => w.Analytics.EventNames.Contains("ad_fail"));
        }

        var located = w.Analytics.Events.Where(e => e.Parameters.ContainsKey("ad_location")).ToList();
        // Assert.All accepts an empty list, so this guards the location check that follows.
        Assert.NotEmpty(located);
        Assert.All(located, e => Assert.Equal("hint", e.Parameters["ad_location"]));
        // Watching and closing early both give "ad" then "ad_video", in that order; a failure
        // gives "ad_fail" alone, with no display event before it.
        Assert.Equal(path == "fails" ? ["ad_fail"] : ["ad", "ad_video"], located.Select(e => e.Name));
    }

    /// <summary>
    /// Listen uses the same words for both kinds, so one expected list serves both rows. The tap
    /// has to wait until the ad is displayed, because "display" must come first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_mediation_ad_reaches_the_game_as_a_click(bool rewarded)
    {
        using var w = new SdkWorld();
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.StepUntilAdsReady();
        var heard = Listen();

        if (rewarded)
        {
            BLSDK.ShowRewarded("hint");
        }
        else
        {
            BLSDK.ShowInterstitial("levelcomplete");
        }

        w.Host.StepUntil(() => w.Network.Screen.Fullscreen is { IsDisplayed: true }, 2);
        w.World.Tap(w.Network.Screen.Fullscreen!.View.LearnMoreButton);
        Assert.Equal(["display", "click"], heard);
    }

    /// <summary>House ads of the given kind, as many as asked for; the list holds every one made.</summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void A_kind_that_asked_for_a_house_ad_while_they_were_held_asks_again_when_they_are_released(string interval, bool askedAtStart)
    {
        // Above 0 each kind asks for its house ad as soon as it reads the interval; at 0 only a
        // readiness check or a show would ask.
        using var w = new SdkWorld(
            new Dictionary<string, string?> { [RewardedMechanism.IntervalKey] = interval, [InterstitialMechanism.IntervalKey] = interval },
            new Dictionary<string, string> { ["ads.fillRate"] = "0" });
        // The factory captures this variable, so setting it to false later changes its answers
        // without a new Source. While it is true the factory returns null, meaning no ad for now.
        var held = true;
        var asked = new List<HouseAdUnit>();
        HouseAds.Source = unit =>
        {
            asked.Add(unit);
            return held ? null : new FakeHouseAd(unit == HouseAdUnit.Rewarded, "shows");
        };
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);
        var sdk = BLSDK.Instance!;
        Assert.Equal(askedAtStart, asked.Count > 0);
        // Forgets the requests made during the start, so that the list below shows only what the
        // releases caused.
        asked.Clear();

        held = false;
        HouseAds.Release(HouseAdUnit.Rewarded);
        HouseAds.Release(HouseAdUnit.Interstitial);

        // The order is that of the two Release calls. At interval 0 nobody was turned away during
        // the start, so a release asks for nothing.
        Assert.Equal(askedAtStart ? [HouseAdUnit.Rewarded, HouseAdUnit.Interstitial] : [], asked);
        Assert.Equal(askedAtStart, sdk.rewardedMechanism!.cpRewarded is not null);
        Assert.Equal(askedAtStart, sdk.interstitialMechanism!.cpInterstitial is not null);
        // Passing false forbids fetching, so a true answer can only come from the ad already held.
        Assert.Equal(askedAtStart, BLSDK.IsRewardedReady("hint", false));

        // A kind that holds its house ad does not ask again.
        HouseAds.Release(HouseAdUnit.Rewarded);
        HouseAds.Release(HouseAdUnit.Interstitial);
        // The list was not cleared after the first releases: 2 are those requests, and 4 would
        // mean that the kinds had asked again.
        Assert.Equal(askedAtStart ? 2 : 0, asked.Count);
    }

    /// <summary>
    /// Installs a factory that makes a new ad on every request and returns the list it fills. The
    /// list stays empty until the SDK asks, so read it after acting. The kind follows the argument
    /// and not the unit requested.
    /// </summary>
    private static List<FakeHouseAd> Supply(bool rewarded)
    {
        var made = new List<FakeHouseAd>();
        HouseAds.Source = _ =>
        {
            var ad = new FakeHouseAd(rewarded, "shows");
            made.Add(ad);
            return ad;
        };
        return made;
    }

    /// <summary>The SDK's fullscreen events in the order they are raised.</summary>
    private static List<string> Listen()
    {
        // Interstitial and video events share words, so the list gives the order but not the kind.
        // The handlers stay on static events, and a second call in one test would record into a
        // second list. Call it before the show, as earlier events are not replayed.
        var heard = new List<string>();
        BLSDK.InterstitialDisplayEvent += () => heard.Add("display");
        BLSDK.InterstitialClickEvent += () => heard.Add("click");
        BLSDK.InterstitialCloseEvent += () => heard.Add("close");
        BLSDK.InterstitialFailEvent += () => heard.Add("fail");
        BLSDK.VideoDisplayEvent += () => heard.Add("display");
        BLSDK.VideoClickEvent += () => heard.Add("click");
        BLSDK.VideoSuccessEvent += () => heard.Add("success");
        BLSDK.VideoCancelEvent += () => heard.Add("cancel");
        BLSDK.VideoFailEvent += () => heard.Add("fail");
        return heard;
    }
}
