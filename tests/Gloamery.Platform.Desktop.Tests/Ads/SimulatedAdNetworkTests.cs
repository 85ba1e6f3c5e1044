/*
 * Drives the simulated ad network frame by frame through a headless host and checks the callbacks
 * it raises, their order and timing, and the ad screens it shows. Each test builds an
 * AdNetworkScratch from settings such as ads.fillRate, advances time with Step or StepSeconds, and
 * reads the recorded callbacks through CallNames, Calls and At. Tests that need a ready ad call
 * StartAndLoad first, which leaves the record empty, so exact list checks see only what the test
 * itself caused. A show is answered on a later frame, so the host must be stepped before Screen is
 * inspected.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;
using Gloamery.Platform.Desktop.Ads;

namespace Gloamery.Platform.Desktop.Tests;

public sealed class SimulatedAdNetworkTests
{
    /// <summary>
    /// The settings alone pick the outcome: a fill rate of 1 loads, a fill rate of 0 answers 204,
    /// and offline wins even over a fill rate of 1 and answers -1009.
    /// </summary>
    [Theory]
    [InlineData("1", "false", "rewarded.loaded")]
    [InlineData("0", "false", "rewarded.loadFailed:204")]
    [InlineData("1", "true", "rewarded.loadFailed:-1009")]
    public void A_load_answers_once_after_its_latency_with_fill_no_fill_or_no_network(string fillRate, string offline, string answer)
    {
        using var s = new AdNetworkScratch(("ads.fillRate", fillRate), ("ads.offline", offline), ("ads.loadLatencyMs", "500"));
        s.Network.InitializeSdk();
        // The clock is read only once initialization is done, so start-up time does not count
        // towards the load latency measured below.
        s.Host.StepUntil(() => s.Network.IsInitialized, 1);
        var asked = s.Now;

        s.Network.LoadRewardedAd(AdNetworkScratch.Rewarded);
        s.Host.StepSeconds(2);

        // The two seconds stepped are four times the latency, so a second answer to the same load
        // would show up in this exact list.
        Assert.Equal([answer], s.CallNames);
        // The lower bound gives way only to rounding, because an answer must not come before 500
        // ms. The upper bound leaves 50 ms, since time moves in whole frames.
        Assert.InRange(s.At(answer) - asked, 0.5 - 1e-6, 0.55);
        Assert.Equal(answer == "rewarded.loaded", s.Network.IsRewardedAdReady(AdNetworkScratch.Rewarded));
    }

    [Fact]
    public void An_ad_screen_destroyed_under_the_network_is_made_again_for_the_next_ad()
    {
        using var s = new AdNetworkScratch();
        s.StartAndLoad();
        var first = s.Network.Screen;
        SceneNode.Destroy(first.Node);
        s.Host.Step();

        s.Network.ShowInterstitial(AdNetworkScratch.Interstitial, "levelcomplete");
        s.Host.Step(2);

        // The reference in first was taken before the node was destroyed, so a network that went
        // on using the dead screen would fail here.
        Assert.NotSame(first, s.Network.Screen);
        Assert.NotNull(s.Network.Screen.Fullscreen);
        Assert.Contains("inter.displayed:levelcomplete", s.CallNames);
    }

    [Fact]
    public void An_interstitial_covers_the_game_reports_displayed_then_revenue_on_its_first_drawn_frame_and_closes_only_after_the_countdown()
    {
        using var s = new AdNetworkScratch(("ads.interstitialCloseAfterSeconds", "3"));
        // This button lies beneath the ad. Its counter must stay at 0 while the ad is up and reach
        // 1 after it closes, which shows that the ad swallowed the first tap and that the button
        // worked all along.
        var gameButton = GameButton(s.Host);
        var gameTaps = 0;
        gameButton.Clicked += () => gameTaps++;
        s.StartAndLoad();

        s.Network.ShowInterstitial(AdNetworkScratch.Interstitial, "levelcomplete");
        // Nothing is reported inside the show call itself; the callbacks need the frames stepped
        // next.
        Assert.Empty(s.Calls);
        s.Host.Step(2);
        var ad = s.Network.Screen.Fullscreen!;
        Assert.Equal("Simulated interstitial · Simulated Network · levelcomplete", ad.View.Title.Text);
        // The exact list fixes the order, displayed before revenue, and shows that both come
        // within two frames of the show.
        Assert.Equal(["inter.displayed:levelcomplete", "inter.revenue:0.012"], s.CallNames);
        Assert.False(ad.View.CloseButton.Node.ActiveInHierarchy);

        s.Tap(gameButton);
        s.Tap(ad.View.LearnMoreButton);
        Assert.Equal(0, gameTaps);
        Assert.Contains("inter.clicked", s.CallNames);

        // The ad has been on screen since before this wait, so another 3 seconds must outlast the
        // 3-second countdown that keeps the close button inactive.
        s.Host.StepSeconds(3);
        Assert.True(ad.View.CloseButton.Node.ActiveInHierarchy);
        s.Tap(ad.View.CloseButton);
        Assert.Equal("inter.hidden", s.CallNames.Last());
        Assert.Null(s.Network.Screen.Fullscreen);
        // One load is good for one show, so the unit is not ready again after the ad closes.
        Assert.False(s.Network.IsInterstitialReady(AdNetworkScratch.Interstitial));

        s.Tap(gameButton);
        Assert.Equal(1, gameTaps);
    }

    /// <summary>
    /// The last value is the gap in seconds from hidden to reward. Only the afterHidden and late
    /// rows use it; the others pass 0.0 because they have no such gap.
    /// </summary>
    [Theory]
    [InlineData("beforeHidden", new[] { "rewarded.reward", "rewarded.hidden" }, 0.0)]
    [InlineData("afterHidden", new[] { "rewarded.hidden", "rewarded.reward" }, 0.2)]
    [InlineData("late", new[] { "rewarded.hidden", "rewarded.reward" }, 0.9)]
    [InlineData("never", new[] { "rewarded.hidden" }, 0.0)]
    public void A_rewarded_video_watched_to_its_end_reports_its_reward_in_the_configured_order(string order, string[] tail, double rewardAfterHidden)
    {
        using var s = new AdNetworkScratch(("ads.rewardOrder", order), ("ads.rewardedSeconds", "2"));
        s.StartAndLoad();
        s.Network.ShowRewardedAd(AdNetworkScratch.Rewarded, "hint");
        s.Host.Step(2);
        var ad = s.Network.Screen.Fullscreen!;
        Assert.Equal("Simulated rewarded · Simulated Network · hint", ad.View.Title.Text);

        // 2.1 seconds outlast the 2-second video, so the bar is exactly full and the tap closes
        // the ad without the question an early close brings up.
        s.Host.StepSeconds(2.1);
        Assert.Equal(1f, ad.View.Progress!.FillAmount);
        s.Tap(ad.View.CloseButton);
        // The wait covers the longest gap, 0.9 seconds, with time to spare, so in the never row a
        // missing reward is really missing and not just late.
        s.Host.StepSeconds(1.5);

        // Displayed and revenue callbacks are also in the record, so they are filtered out before
        // the order is compared.
        var names = s.CallNames.Where(n => n is "rewarded.reward" or "rewarded.hidden").ToArray();
        Assert.Equal(tail, names);
        if (order is "afterHidden" or "late")
        {
            // In the late row, a video hidden at second 10 must pay between 10.9 and 10.95, with a
            // microsecond of slack below for rounding.
            Assert.InRange(s.At("rewarded.reward") - s.At("rewarded.hidden"), rewardAfterHidden - 1e-6, rewardAfterHidden + 0.05);
        }
    }

    [Fact]
    public void A_watched_rewarded_video_labels_its_close_button_with_a_word_that_fits_inside_it()
    {
        using var s = new AdNetworkScratch(("ads.rewardedSeconds", "2"));
        s.StartAndLoad();
        s.Network.ShowRewardedAd(AdNetworkScratch.Rewarded, "hint");
        s.Host.StepSeconds(2.2);
        var ad = s.Network.Screen.Fullscreen!;

        var label = ad.View.CloseButton.Node.GetComponentInChildren<Gloamery.Engine.Ui.UiText>()!;
        var box = ad.View.CloseButton.Node.GetComponent<Gloamery.Engine.Ui.UiRect>()!.ScreenBox;
        Assert.Equal("Close", label.Text);
        // A single entry in Lines shows that the word was not wrapped. The width check then keeps
        // 15 percent of the button free: in a button 100 wide, the word may take up to 85.
        Assert.Equal(["Close"], label.Lines);
        Assert.True(label.PreferredSize.X <= box.Width * 0.85f, $"\"Close\" is {label.PreferredSize.X} wide in a {box.Width} button");
    }

    [Fact]
    public void Closing_a_rewarded_video_early_asks_first_pauses_the_video_and_ends_without_a_reward()
    {
        using var s = new AdNetworkScratch(("ads.rewardedSeconds", "4"));
        s.StartAndLoad();
        s.Network.ShowRewardedAd(AdNetworkScratch.Rewarded, "rewind");
        s.Host.StepSeconds(1);
        var ad = s.Network.Screen.Fullscreen!;

        s.Tap(ad.View.CloseButton);
        Assert.True(ad.View.Confirmation!.ActiveInHierarchy);
        // The bar is read while the question is up. Exact equality after two more seconds holds
        // only if the video stands still, since even one frame of play would move it.
        var progress = ad.View.Progress!.FillAmount;
        s.Host.StepSeconds(2);
        Assert.Equal(progress, ad.View.Progress.FillAmount);

        s.Tap(ad.View.KeepWatchingButton!);
        s.Host.StepSeconds(0.5);
        Assert.True(ad.View.Progress.FillAmount > progress);
        // Only about 1.5 of the 4 seconds have been played, as the paused time does not count, so
        // this close is early again and the question must be answered a second time.
        s.Tap(ad.View.CloseButton);
        s.Tap(ad.View.CloseVideoButton!);
        // The wait gives a delayed reward time to arrive, so that its absence below means that
        // none was due.
        s.Host.StepSeconds(2);

        Assert.Contains("rewarded.hidden", s.CallNames);
        Assert.DoesNotContain("rewarded.reward", s.CallNames);
    }

    /// <summary>
    /// A null answer stands for total silence: a lost show raises no callback at all, while a
    /// failed one raises just its error.
    /// </summary>
    [Theory]
    [InlineData("ads.displayFails", "rewarded.displayFailed:-23")]
    [InlineData("ads.loseDisplayed", null)]
    public void A_show_that_fails_to_display_or_is_lost_uses_up_the_ad(string key, string? answer)
    {
        using var s = new AdNetworkScratch((key, "true"));
        s.StartAndLoad();
        s.Network.ShowRewardedAd(AdNetworkScratch.Rewarded, "hint");
        Assert.Empty(s.Calls);
        s.Host.Step(5);

        Assert.Equal(answer is null ? [] : [answer], s.CallNames);
        Assert.Null(s.Network.Screen.Fullscreen);
        // The ad is spent although it never appeared, so a caller has to load again before the
        // next show.
        Assert.False(s.Network.IsRewardedAdReady(AdNetworkScratch.Rewarded));
    }

    [Fact]
    public void A_slow_display_opens_after_its_latency_and_a_show_given_up_before_then_never_opens()
    {
        using var s = new AdNetworkScratch(("ads.displayLatencyMs", "3000"));
        s.StartAndLoad();
        var asked = s.Now;

        s.Network.ShowRewardedAd(AdNetworkScratch.Rewarded, "hint");
        // 2.9 seconds stop just short of the 3-second latency and 0.2 more pass it, so the ad must
        // open between these two checks.
        s.Host.StepSeconds(2.9);
        Assert.Null(s.Network.Screen.Fullscreen);
        s.Host.StepSeconds(0.2);
        Assert.Equal(["rewarded.displayed:hint", "rewarded.revenue:0.025"], s.CallNames);
        Assert.InRange(s.At("rewarded.displayed:hint") - asked, 3 - 1e-6, 3.1);

        // Given up on screen: closed at once, reported hidden as after any close.
        s.Network.CloseFullscreenAd(AdNetworkScratch.Rewarded);
        Assert.Null(s.Network.Screen.Fullscreen);
        Assert.Equal("rewarded.hidden", s.CallNames.Last());

        // Given up on its way: it never comes, says nothing, and the unit can load again.
        s.Calls.Clear();
        s.Network.ShowInterstitial(AdNetworkScratch.Interstitial, "retry");
        // The show is given up one second into its 3-second latency. The four seconds stepped
        // afterwards run past the moment it would have opened.
        s.Host.StepSeconds(1);
        s.Network.CloseFullscreenAd(AdNetworkScratch.Interstitial);
        s.Host.StepSeconds(4);
        Assert.Null(s.Network.Screen.Fullscreen);
        Assert.Empty(s.CallNames);
        // The record was cleared before the abandoned show, so a lone inter.loaded means that the
        // show left nothing behind that blocks or answers the new load.
        s.Network.LoadInterstitial(AdNetworkScratch.Interstitial);
        s.Host.StepSeconds(0.5);
        Assert.Equal(["inter.loaded"], s.CallNames);
    }

    [Fact]
    public void A_show_without_a_ready_ad_fails_on_a_later_frame()
    {
        using var s = new AdNetworkScratch();
        s.Network.ShowInterstitial(AdNetworkScratch.Interstitial, "retry");
        // Even a show that cannot succeed does not fail inside the call, so callers handle this
        // error in the same callback path as the others.
        Assert.Empty(s.Calls);
        s.Host.Step(2);
        Assert.Equal(["inter.displayFailed:-24"], s.CallNames);
    }

    [Fact]
    public void Every_call_is_journaled_with_the_consent_flags_in_force_and_never_the_sdk_key()
    {
        using var s = new AdNetworkScratch();
        s.Network.SetSdkKey("secret-sdk-key-123");
        s.StartAndLoad();
        // Consent changes between load and show, so the show's journal line must carry the flags
        // as they stand at that call and not those from start-up.
        s.Network.SetHasUserConsent(false);
        s.Network.ShowInterstitial(AdNetworkScratch.Interstitial, "skip");
        s.Host.Step(2);

        var lines = s.Network.Journal.ReadAll();
        // The search runs over the whole JSON text of each line, so the key would be caught in any
        // field. The journal notes only that a key was set, in sdkKeySet.
        Assert.DoesNotContain(lines, l => l.ToJsonString().Contains("secret-sdk-key", StringComparison.Ordinal));
        var show = lines.Single(l => (string?)l["call"] == "showInterstitial");
        Assert.Equal("skip", (string?)show["placement"]);
        Assert.False((bool)show["hasUserConsent"]!);
        Assert.False((bool)show["doNotSell"]!);
        Assert.True((bool)lines.First(l => (string?)l["call"] == "setSdkKey")["sdkKeySet"]!);
    }

    [Fact]
    public void The_banner_is_a_320_by_50_view_at_the_bottom_that_pays_when_it_appears_and_goes_when_hidden()
    {
        using var s = new AdNetworkScratch();
        s.StartAndLoad();
        s.Network.CreateBanner("banner-unit");
        s.Network.ShowBanner("banner-unit");
        s.Host.StepSeconds(0.5);

        var view = s.Network.Screen.BannerView!;
        var box = view.Button.Node.GetComponent<UiRect>()!.ScreenBox;
        // The 320 by 50 banner covers 960 by 150 on the host's screen, a scale of three. The last
        // argument is a tolerance of one unit, and Min.Y at 0 puts the banner on the bottom edge.
        Assert.Equal(960f, box.Width, 1f);
        Assert.Equal(150f, box.Height, 1f);
        Assert.Equal(0f, box.Min.Y, 1f);
        Assert.Contains("banner.revenue:0.0008", s.CallNames);
        s.Tap(view.Button);
        Assert.Contains("banner.clicked", s.CallNames);

        s.Network.HideBanner("banner-unit");
        // Hiding works within the call: the view is gone without a step.
        Assert.Null(s.Network.Screen.BannerView);
    }

    [Fact]
    public void The_debugger_lists_the_masked_key_the_consent_flags_and_each_unit()
    {
        using var s = new AdNetworkScratch();
        s.Network.SetSdkKey("abcdefgh12345");
        s.StartAndLoad();
        s.Network.ShowMediationDebugger();
        s.Host.Step();

        var text = s.Network.Screen.Debugger!.Body.Text;
        // The key has 13 characters, of which the first four are shown. Searching for its first
        // eight then catches a mask that lets more of it through.
        Assert.Contains("SDK key: abcd… (13 characters)", text, StringComparison.Ordinal);
        Assert.DoesNotContain("abcdefgh", text, StringComparison.Ordinal);
        Assert.Contains("has user consent: yes, do not sell: no", text, StringComparison.Ordinal);
        Assert.Contains($"REWARDED {AdNetworkScratch.Rewarded}: Ready", text, StringComparison.Ordinal);
        s.Tap(s.Network.Screen.Debugger.CloseButton);
        Assert.Null(s.Network.Screen.Debugger);
    }

    /// <summary>
    /// Adds a canvas with one button to the active scene to play the part of the game under an ad.
    /// With zero offsets the anchors alone place it, from 40 to 60 percent across and 10 to 20
    /// percent up.
    /// </summary>
    private static UiButton GameButton(HeadlessHost host)
    {
        var canvas = host.Runtime.CreateNode("Game", host.Runtime.ActiveScene);
        canvas.AddComponent<UiCanvas>();
        var node = new SceneNode("Play", canvas);
        node.AddComponent<UiRect>().SetAnchorsAndOffsets(new Vector2(0.4f, 0.1f), new Vector2(0.6f, 0.2f), Vector2.Zero, Vector2.Zero);
        node.AddComponent<UiImage>();
        return node.AddComponent<UiButton>();
    }
}
