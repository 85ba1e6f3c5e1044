/*
 * Checks the hint offer from its opening to its closing, and the pick that its rewarded ad makes.
 * Two tests play the first level to its real choice, while the others use OverTheMenu and put
 * choices straight on the dialogue display, where callbacks record which branch ran. In each case
 * a choice must be shown first, then its delay must pass before the offer opens, and only then can
 * the hint button be tapped. The test ad manager ends the ad when told to, so a test can let the
 * bar run out or replace the choice in between.
 */
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>The hint offer: how long it stays, its pulse, its rewarded ad and the pick it makes for the player.</summary>
public sealed class HintTests
{
    /// <summary>
    /// Looked up from the current screen manager at each use, so it needs a loaded scene.
    /// </summary>
    private static UIHint Hint => UIManager.Instance!.UIGamePlay!.UISpeech!.HintUI!;

    /// <summary>
    /// Reads the whole hierarchy, so an offer under a hidden HUD does not count as offered.
    /// </summary>
    private static bool Offered => Hint.Node.ActiveInHierarchy;

    [Theory]
    [InlineData(null, 7.0)]
    [InlineData("3", 3.0)]
    public void On_the_first_levels_choice_the_offer_opens_after_two_seconds_and_stays_for_its_remote_duration(string? duration, double stays)
    {
        using var w = duration is null ? new ScreensWorld() : new ScreensWorld(("HINT_APPERANCE_DURATION", duration));
        w.Load();
        w.TapPlay();
        w.Host.StepUntil(() => w.ChoiceShown, 30);
        Assert.False(Offered);

        // StepUntil returns the frames it stepped, so dividing by 60 gives seconds, compared here
        // to one decimal place.
        var opened = w.Host.StepUntil(() => Offered, 5) / 60.0;
        Assert.Equal(2.0, opened, 1);
        Assert.Equal(1f, Hint.HintProgress!.fillImage!.FillAmount);
        Assert.True(Hint.HintButton!.Interactable);

        var open = w.Host.StepUntil(() => !Offered, 10) / 60.0;
        Assert.Equal(stays, open, 1);
        // Only the offer times out. The choice stays open for the player, and the pulse must end
        // with the offer.
        Assert.True(w.ChoiceShown);
        Assert.False(Tweens.IsTweening(Hint.UIHintButton!.Transform));
    }

    [Fact]
    public void A_watched_hint_ad_picks_the_correct_option_for_the_player_and_its_branch_runs()
    {
        using var w = new ScreensWorld();
        w.Load();
        w.TapPlay();
        w.Host.StepUntil(() => Offered, 30);

        w.Tap(Hint.HintButton!);
        Assert.Equal(["rewarded:hint"], w.Ads.Requests);
        // Locked while the ad is out, so a second tap cannot ask for another.
        Assert.False(Hint.HintButton!.Interactable);
        w.Ads.FinishRewarded();

        Assert.False(Offered);
        // Dots are not numbered like stages: the third dot is current while "Stage 4" runs.
        Assert.Equal([UILevelPointState.Correct, UILevelPointState.Correct, UILevelPointState.Current], w.Dots.Take(3));
        Assert.False(w.Speech.UIOptionButton1!.Button!.Interactable);
        Assert.True(w.World.EventLines.Contains("hint_button_click:E01_L01_S03"), string.Join(" | ", w.World.EventLines));
        Assert.Equal("Stage 4", GameStateController.Instance!.currentSequence!.Node.Name);

        // The pick asked for no "option" interstitial: the ad was the hint's.
        Assert.Equal(["rewarded:hint"], w.Ads.Requests);
    }

    [Theory]
    [InlineData(ChocieTypes.Correct, ChocieTypes.Wrong, "first")]
    [InlineData(ChocieTypes.Wrong, ChocieTypes.Correct, "second")]
    [InlineData(ChocieTypes.None, ChocieTypes.Correct, "second")]
    public void The_hint_picks_whichever_option_is_correct(ChocieTypes first, ChocieTypes second, string branch)
    {
        using var w = OverTheMenu();
        var branches = new List<string>();
        w.Speech.SetOption(DialogueTests.Choice(first, second), () => branches.Add("first"), () => branches.Add("second"));
        // Five seconds covers the longest delay here: None with Correct has no wrong option, so
        // its offer comes after four seconds, not two.
        w.Host.StepUntil(() => Offered, 5);

        w.Tap(Hint.HintButton!);
        w.Ads.FinishRewarded();
        Assert.Equal([branch], branches);
        var picked = branch == "first" ? w.Speech.UIOptionButton1! : w.Speech.UIOptionButton2!;
        Assert.Same(picked.correctButton, picked.ButtonImage!.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hint_ad_that_is_skipped_or_fails_leaves_the_offer_open_and_the_choice_to_the_player(bool fails)
    {
        using var w = OverTheMenu();
        var branches = new List<string>();
        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.Correct, ChocieTypes.Wrong), () => branches.Add("first"), () => branches.Add("second"));
        w.Host.StepUntil(() => Offered, 5);
        w.Tap(Hint.HintButton!);
        if (fails)
        {
            w.Ads.FailRewarded();
        }
        else
        {
            w.Ads.SkipRewarded();
        }

        // Only a failed ad shows the toast. Skipping is the player's own act and stays silent.
        Assert.Equal(fails, UIInGameNotification.instance!.txt_notificationText!.Node.ActiveSelf);
        Assert.True(Offered);
        Assert.True(Hint.HintButton!.Interactable);
        Assert.True(w.Speech.UIOptionButton2!.Button!.Interactable);
        Assert.Empty(branches);

        // The player's own pick goes the usual way, through the "option" interstitial, and its
        // branch runs once that closes, along with the offer.
        w.TapOption(2);
        w.Ads.CloseInterstitial();
        Assert.Equal(["second"], branches);
        Assert.False(Offered);
    }

    [Fact]
    public void A_hint_watched_after_its_bar_ran_out_still_picks_but_never_on_a_later_choice()
    {
        using var w = OverTheMenu();
        var branches = new List<string>();
        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.Wrong, ChocieTypes.Correct), () => branches.Add("first"), () => branches.Add("second"));
        w.Host.StepUntil(() => Offered, 5);
        w.Tap(Hint.HintButton!);

        // The ad plays on while the bar drains (this ad manager holds no pause): the offer closes.
        w.Host.StepSeconds(8);
        Assert.False(Offered);
        // The offer is gone but its choice is still the current one, so the watched ad makes the
        // pick.
        w.Ads.FinishRewarded();
        Assert.Equal(["second"], branches);

        // The next choice: its offer's ad finishes only after a third choice replaced it.
        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.Correct, ChocieTypes.Wrong), () => branches.Add("first again"), () => branches.Add("second again"));
        w.Host.StepUntil(() => Offered, 5);
        w.Tap(Hint.HintButton!);
        // Replaces the choice while the second ad is still out. That ad belonged to a choice whose
        // first option was correct, so a late pick would show up as a new branch or a locked
        // button.
        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.Wrong, ChocieTypes.Correct), () => branches.Add("third, first"), () => branches.Add("third, second"));
        w.Ads.FinishRewarded();
        Assert.Equal(["second"], branches);
        Assert.True(w.Speech.UIOptionButton1!.Button!.Interactable);
    }

    [Fact]
    public void An_old_offers_bar_never_closes_a_new_offer_and_pulses_never_stack()
    {
        using var w = OverTheMenu();
        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.Correct, ChocieTypes.Wrong), () => { }, () => { });
        w.Host.StepUntil(() => Offered, 5);
        // Uses up one second of the seven-second bar, which leaves the six mentioned below.
        w.Host.StepSeconds(1);
        w.TapOption(1);
        w.Ads.CloseInterstitial();
        Assert.False(Offered);
        Assert.False(Tweens.IsTweening(Hint.HintProgress!.fillImage!));
        Assert.False(Tweens.IsTweening(Hint.UIHintButton!.Transform));

        // The first offer's bar would have run out 6 s from now; the second offer has its own 7 s.
        w.Host.StepSeconds(1.2);
        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.Correct, ChocieTypes.Wrong), () => { }, () => { });
        w.Host.StepUntil(() => Offered, 5);
        // By now 1.2 + 2 + 6.5 = 9.7 s have passed since the pick, well beyond the first bar's end
        // but within the second's seven seconds.
        w.Host.StepSeconds(6.5);
        Assert.True(Offered);

        // A new offer over a running one starts its own bar (the old one, half a second from its
        // end, is gone) and keeps one pulse, between 1 and 1.25.
        w.Speech.ActivateHint();
        w.Host.StepSeconds(1);
        Assert.True(Offered);
        // One second into a fresh seven-second bar leaves 6/7, about 0.86.
        Assert.InRange(Hint.HintProgress.fillImage!.FillAmount, 0.8f, 0.9f);
        // Kill returns how many tweens it stopped, so 1 proves a single pulse. It also freezes the
        // scale that the next line reads.
        Assert.Equal(1, Tweens.Kill(Hint.UIHintButton.Transform));
        Assert.InRange(Hint.UIHintButton.Transform.LocalScale.X, 1f, 1.25f);
    }

    [Fact]
    public void A_choice_without_a_correct_option_gets_no_hint()
    {
        using var w = OverTheMenu();
        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.None, ChocieTypes.Wrong), () => { }, () => { });
        // 600 frames are ten seconds, longer than either built-in delay, and checking on each
        // frame also catches an offer that opens only briefly.
        for (var frame = 0; frame < 600; frame++)
        {
            w.Host.Step();
            Assert.False(Offered);
        }
    }

    /// <summary>The HUD shown over the menu (no level), where a test puts its own choices on the dialogue display.</summary>
    private static ScreensWorld OverTheMenu()
    {
        // The scene has to be loaded before its HUD can be switched on, and the step lets the HUD
        // run a frame before a test uses it. The caller disposes of the returned world.
        var w = new ScreensWorld();
        w.Load();
        w.Hud.Node.SetActive(true);
        w.Host.Step();
        return w;
    }
}
