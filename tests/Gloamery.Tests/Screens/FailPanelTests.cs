/*
 * Plays the shipped scene to a lost level through EndPanels, then leaves the failure panel by its
 * buttons, by its countdown or by an ad outcome. Each test builds its own EndPanels, and the
 * helper that loses the level also clears the recorded ad requests, so the lists compared here
 * start when the panel opens. The timing tests step the host at 60 frames a second and compare
 * against game time. What a way out decides is read from static game state before the reload, and
 * from the newly loaded screens after it.
 */
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>The failure panel: a free retry after a first-stage failure, the rewind offer and its countdown after a later one.</summary>
public sealed class FailPanelTests
{
    public enum Way
    {
        /// <summary>Failure at the first stage, then Retry.</summary>
        FirstStageRetry,

        /// <summary>Rewind, the ad watched.</summary>
        RewindWatched,

        /// <summary>Rewind, the ad closed early: that declines.</summary>
        RewindSkipped,

        /// <summary>No thanks, once it shows.</summary>
        NoThanks,

        /// <summary>The countdown runs out, then Retry (which declines).</summary>
        RetryAfterTheCountdown,
    }

    /// <summary>
    /// The three declining rows share the "interstitial:retry" request. A skipped rewind ad
    /// therefore makes two requests, its own and then the decline's, while a free or earned retry
    /// never asks for the interstitial.
    /// </summary>
    public static TheoryData<Way, string[], GameFlowState, bool, string> Ways => new()
    {
        // how the player leaves, ad requests, flow state for the reload, declined (IsFailed), what the reload shows
        // (a resumed stage runs its story at once: stage 1 hands straight over to stage 2's mini-game)
        { Way.FirstStageRetry, [], GameFlowState.retry, false, "level at Stage 2" },
        { Way.RewindWatched, ["rewarded:rewind"], GameFlowState.retry, false, "level at Stage 3" },
        { Way.RewindSkipped, ["rewarded:rewind", "interstitial:retry"], GameFlowState.none, true, "menu" },
        { Way.NoThanks, ["interstitial:retry"], GameFlowState.none, true, "menu" },
        { Way.RetryAfterTheCountdown, ["interstitial:retry"], GameFlowState.none, true, "menu" },
    };

    /// <summary>
    /// Runs in four steps: lose the level, leave the panel, check the static state, then check what
    /// the reload shows. FirstStageRetry needs its own way of losing, because only a first-stage
    /// failure opens the panel without an offer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_out_reloads_the_gameplay_scene_with_its_flow_state(Way way, string[] requests, GameFlowState flow, bool declined, string next)
    {
        using var p = new EndPanels();
        if (way == Way.FirstStageRetry)
        {
            p.LoseAtTheFirstStage();
            Assert.True(p.Fail.isFirstLevel);
            Assert.False(p.Fail.timerObject!.ActiveSelf);
            Assert.False(p.Fail.infoText!.ActiveSelf);
            Assert.False(p.Fail.rewindButton!.Node.ActiveSelf);
            Assert.True(p.Fail.retryButton!.Node.ActiveInHierarchy);
        }
        else
        {
            p.LoseAtTheChoice();
            Assert.Equal(3, p.Fail.currentStage);
            Assert.True(p.Fail.timerObject!.ActiveInHierarchy);
            Assert.True(p.Fail.rewindButton!.Node.ActiveInHierarchy);
            Assert.False(p.Fail.retryButton!.Node.ActiveSelf);
        }

        // The flag is static, so it is cleared here: a true value further down can then only come
        // from the way out under test.
        GamePlayManager.IsFailed = false;
        switch (way)
        {
            case Way.FirstStageRetry:
                p.Tap(p.Fail.retryButton);
                break;
            case Way.RewindWatched or Way.RewindSkipped:
                p.Tap(p.Fail.rewindButton);
                // The click is logged at the tap, before the ad has an outcome, so it is there for
                // a watched ad and a skipped one alike.
                Assert.Contains("retry_button_click:E01_L01_S03", p.W.World.EventLines);
                if (way == Way.RewindWatched)
                {
                    p.W.Ads.FinishRewarded();
                }
                else
                {
                    p.W.Ads.SkipRewarded();
                }

                break;
            case Way.NoThanks:
                // No thanks appears once less than four of the five seconds are left, so the tap
                // waits just over one second.
                p.Host.StepSeconds(1.1);
                p.Tap(p.Fail.noThanksButton);
                break;
            default:
                // Just past the five seconds, when Retry has taken the place of the rewind offer.
                p.Host.StepSeconds(5.1);
                p.Tap(p.Fail.retryButton);
                break;
        }

        Assert.Equal(requests, p.W.Ads.Requests);
        Assert.Equal(flow, GameStateController.currentGameFlowState);
        Assert.Equal(declined, GamePlayManager.IsFailed);
        // A declined way still has its interstitial open here, so it is closed before the wait for
        // the reload.
        if (declined)
        {
            Assert.Equal(3, GamePlayManager.FailedStageId);
            p.W.Ads.CloseInterstitial();
        }

        p.StepUntilReloaded();
        // The same for all ways out: losing does not advance the level, and a reload that resumes
        // it does not count as another play.
        Assert.Equal(0, DataManager.CurrentLevel);
        Assert.Equal(1, DataManager.PlayerPlayCount);
        var shown = p.W.Start.Node.ActiveInHierarchy ? "menu" : "level at " + p.StageName;
        Assert.Equal(next, shown);
    }

    [Fact]
    public void A_five_second_countdown_counts_down_shows_no_thanks_under_four_seconds_left_and_ends_with_retry_alone()
    {
        using var p = new EndPanels();
        p.LoseAtTheChoice();
        Assert.Equal(5f, p.Fail.countdown);

        var seconds = new List<string>();
        var noThanksAt = -1.0;
        var start = p.Fail.startTime;
        // Samples the panel after each frame until it clears isStart, so the last sample is the
        // frame on which the countdown ends.
        while (p.Fail.isStart)
        {
            p.Host.Step();
            // Stores a text only when it differs from the last one, which reduces about 300 frames
            // to five entries. A "0" shown even for one frame would add a sixth.
            if (seconds.Count == 0 || seconds[^1] != p.Fail.timerText!.Text)
            {
                seconds.Add(p.Fail.timerText!.Text);
            }

            // A negative value means the button has not been seen yet, so only its first visible
            // frame is kept.
            if (noThanksAt < 0 && p.Fail.noThanksButton!.Node.ActiveSelf)
            {
                noThanksAt = GameClock.Time - start;
            }

            Assert.InRange(p.Fail.timerImage!.FillAmount, 0f, 1f);
        }

        Assert.Equal(["5", "4", "3", "2", "1"], seconds);
        // One second gone is four left. The 0.05 allows three frames of 1/60 s.
        Assert.InRange(noThanksAt, 1.0, 1.05);
        Assert.InRange(GameClock.Time - start, 5.0, 5.05);
        Assert.True(p.Fail.retryButton!.Node.ActiveInHierarchy);
        Assert.True(p.Fail.retryButton.Interactable);
        Assert.False(p.Fail.rewindButton!.Node.ActiveSelf);
        Assert.False(p.Fail.noThanksButton!.Node.ActiveSelf);
        Assert.False(p.Fail.timerObject!.ActiveSelf);
        Assert.False(p.Fail.infoText!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(10.0)]
    public void A_failed_rewind_ad_gives_the_offer_back_and_the_countdown_goes_on_without_the_time_the_ad_held_the_game(double secondsOnScreen)
    {
        // An ad that fails at once takes no time; one that was on screen held the game (its pause),
        // so the countdown's game time did not run meanwhile either way.
        using var p = new EndPanels();
        // Makes the ad hold the game's pause, so the ten seconds stepped under it in the second
        // case do not count down.
        p.W.Ads.HoldsPause = true;
        p.LoseAtTheChoice();
        // Leaves two of the five seconds for after the ad.
        p.Host.StepSeconds(3);

        p.Tap(p.Fail.rewindButton!);
        Assert.False(p.Fail.noThanksButton!.Interactable);
        Assert.False(p.Fail.rewindButton!.Interactable);
        p.Host.StepSeconds(secondsOnScreen);
        p.W.Ads.FailRewarded();

        Assert.Equal("Ad Failed", UIInGameNotification.instance!.txt_notificationText!.Text);
        Assert.True(p.Fail.rewindButton.Interactable);
        Assert.True(p.Fail.noThanksButton.Interactable);
        Assert.True(p.Fail.isStart);
        // 3 + 1.8 = 4.8 s of countdown have run. The 0.2 s left still reads "1", and the next 0.3
        // s passes the end.
        p.Host.StepSeconds(1.8);
        Assert.True(p.Fail.isStart);
        Assert.Equal("1", p.Fail.timerText!.Text);
        p.Host.StepSeconds(0.3);
        Assert.False(p.Fail.isStart);
        Assert.True(p.Fail.retryButton!.Node.ActiveInHierarchy);
    }

    public static TheoryData<string, string> SecondPresses => new()
    {
        // first press, second press (neither gets through until the first has its outcome)
        { "rewind", "no thanks" }, { "rewind", "rewind" }, { "no thanks", "rewind" }, { "no thanks", "no thanks" }, { "retry", "retry" },
    };

    [Theory]
    [MemberData(nameof(SecondPresses))]
    public void The_first_press_locks_the_panel_until_its_outcome(string first, string second)
    {
        using var p = new EndPanels();
        p.LoseAtTheChoice();
        // Retry is hidden until the countdown has ended, while the other two buttons are both on
        // screen after 1.1 s.
        p.Host.StepSeconds(first == "retry" ? 5.1 : 1.1);
        var button = (string name) => name switch
        {
            "rewind" => p.Fail.rewindButton,
            "no thanks" => p.Fail.noThanksButton,
            _ => p.Fail.retryButton,
        };

        p.Tap(button(first));
        // Copies the list, because a later request would otherwise change both sides of the
        // comparison below.
        var requests = p.W.Ads.Requests.ToList();
        Assert.Single(requests);
        // The first press may have hidden the second button, and then there is nothing to tap. The
        // checks below hold either way.
        if (button(second)!.Node.ActiveInHierarchy)
        {
            p.Tap(button(second));
        }

        p.Host.StepSeconds(1);
        Assert.Equal(requests, p.W.Ads.Requests);
        // Only the rewind button logs this event, despite its name, and a double press on it logs
        // once.
        Assert.Equal(first == "rewind" ? 1 : 0, p.W.World.EventLines.Count(l => l.StartsWith("retry_button_click", StringComparison.Ordinal)));
    }
}
