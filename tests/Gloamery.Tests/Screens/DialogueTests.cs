/*
 * Exercises the speech bubble and the two-option choice, either inside the real level or on a HUD
 * with choices the test offers itself. Offer passes callbacks that append to _branches, so that
 * list shows which branch ran and how often. A pick usually asks the test ad manager for an ad and
 * its branch waits there until the test closes, fails, skips or finishes that ad. Tests therefore
 * go in the order offer, tap, answer the ad, and then check the branches, the buttons and the
 * analytics lines.
 */
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.Platform.Haptics;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>
/// The dialogue display: the speech bubble and the two choice buttons, picked with taps; rewarded
/// options and interstitials answered through the test ad manager.
/// </summary>
public sealed class DialogueTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly List<string> _branches = new();

    public void Dispose() => _w.Dispose();

    private UISpeech Speech => _w.Speech;

    private UIOptionButton Button(int which) => which == 1 ? Speech.UIOptionButton1! : Speech.UIOptionButton2!;

    /// <summary>
    /// True only when both buttons accept input, so a false value says that at least one is
    /// blocked, not which one.
    /// </summary>
    private bool Clickable => Button(1).Button!.IsInteractable && Button(2).Button!.IsInteractable;

    /// <summary>The HUD over the menu, with no level running, for choices the test puts up itself.</summary>
    private void ShowHud()
    {
        _w.Load();
        _w.Hud.Node.SetActive(true);
        _w.Host.Step();
    }

    /// <summary>
    /// Only the first option can be rewarded. Each call returns a new object, so a test may change
    /// its texts or compare it by reference.
    /// </summary>
    internal static OptionData Choice(ChocieTypes first, ChocieTypes second, bool firstRewarded = false, string rvName = "Door") => new()
    {
        RvName = rvName,
        Option1 = new Option { Text = "e1_l1_choice_knock", ChocieType = first, IsRv = firstRewarded },
        Option2 = new Option { Text = "e1_l1_choice_kick", ChocieType = second },
    };

    private void Offer(OptionData choice) => Speech.SetOption(choice, () => _branches.Add("first"), () => _branches.Add("second"));

    /// <summary>
    /// The name plate must lie on the speaker's side of x = 540. Narration hides only the plate:
    /// the bubble keeps its last sprite and currentName stays "Bram", so neither can be used to
    /// tell whether someone is speaking.
    /// </summary>
    [Fact]
    public void A_line_shows_under_the_speakers_name_on_the_speakers_side_and_narration_has_no_plate()
    {
        ShowHud();
        var plate = Speech.Name!.GetComponent<Gloamery.Engine.Ui.UiRect>()!;

        Speech.UpdateSpeechTextWithName("Over here!", "Ada", isLeft: true);
        Speech.SetSpeechActive(true);
        Assert.Same(Speech.speechBubbleLeft, Speech.speechBubble!.Sprite);
        Assert.True(plate.ScreenBox.Center.X < 540f);
        Assert.Equal("Ada", Speech.nameText!.Text);
        Assert.Equal("Over here!", Speech.speechText!.Text);

        Speech.UpdateSpeechTextWithName("No, here.", "Bram", isLeft: false);
        Assert.Same(Speech.speechBubbleRight, Speech.speechBubble.Sprite);
        Assert.True(plate.ScreenBox.Center.X > 540f);
        Assert.True(Speech.Name.ActiveInHierarchy);

        Speech.UpdateSpeechText("The house is silent.");
        Assert.False(Speech.Name.ActiveInHierarchy);
        Assert.Same(Speech.speechBubbleRight, Speech.speechBubble.Sprite);
        Assert.Equal("Bram", Speech.currentName);
        Assert.True(Speech.SpeechBubble!.ActiveInHierarchy);
    }

    [Fact]
    public void A_wrong_pick_in_the_level_is_judged_with_sound_haptic_dot_and_analytics_and_its_branch_waits_for_the_option_interstitial()
    {
        _w.Load();
        _w.TapPlay();
        _w.Host.StepUntil(() => _w.ChoiceShown, 10);
        Assert.Equal("Knock and wait", Button(1).text!.Text);
        Assert.Equal("Kick the door in", Button(2).text!.Text);
        // Counted before the tap so that Skip(events) leaves only the lines that this pick adds.
        var events = _w.World.EventLines.Count;

        _w.TapOption(2);
        Assert.Equal(["interstitial:option"], _w.Ads.Requests);
        Assert.False(Clickable);
        // The pick is made but the interstitial is still open, so the level must not have moved
        // yet; it goes to the wrong stage only when the ad closes.
        Assert.Equal("Stage 3", GameStateController.Instance!.currentSequence!.Node.Name);

        _w.Ads.CloseInterstitial();
        Assert.Equal("Stage 3 Wrong", GameStateController.Instance.currentSequence!.Node.Name);
        // The whole list is compared, so the order counts: the selection is logged first, then the
        // level failure, then the stage failure.
        Assert.Equal(["option_select", "level_fail:E01_L01_S03", "stage_fail:E01_L01_S03"], _w.World.EventLines.Skip(events));
        Assert.False(LevelControllerBase.Instance!.IsPlayedBefore);
        Assert.Same(Button(2).wrongButton, Button(2).ButtonImage!.Sprite);
        Assert.Same(Button(1).normalButton, Button(1).ButtonImage!.Sprite);
        Assert.Equal([UILevelPointState.Correct, UILevelPointState.Wrong, UILevelPointState.Default, UILevelPointState.Default], _w.Dots);
        Assert.Equal(1, _w.World.Haptics.Count(HapticPulse.MediumImpact));
        Assert.Contains(SoundSourcePooling.instance!.objectPoolList, s => s.IsPlaying && s.Clip?.Name == "fail");

        // The button grows, and the buttons go a second after the pick.
        _w.Host.StepSeconds(0.2);
        Assert.Equal(1.2f, Button(2).Transform.LocalScale.X, 3);
        Assert.True(_w.ChoiceShown);
        // This makes 1.1 s since the ad closed, just past the one-second delay; at 0.2 s the
        // buttons were still up.
        _w.Host.StepSeconds(0.9);
        Assert.False(_w.ChoiceShown);
    }

    /// <summary>
    /// A tap meant for the line lands where the first option comes up: its finger came down in the
    /// frame after the choice was put up, while the screen still showed the line, and picks nothing;
    /// a tap once the choice has been on screen picks.
    /// </summary>
    [Fact]
    public void A_tap_whose_press_began_before_the_choice_was_drawn_picks_nothing_in_the_level()
    {
        _w.Load();
        _w.TapPlay();
        _w.Host.StepUntil(() => _w.ChoiceShown, 10);
        var knock = Button(1).Button!.Node.GetComponent<Gloamery.Engine.Ui.UiRect>()!.ScreenBox.Center;
        var events = _w.World.EventLines.Count;

        // No step may come between StepUntil and this press, because the finger has to come down
        // before the choice has been drawn.
        _w.Host.Press(knock.X, knock.Y);
        _w.Host.StepSeconds(0.1);
        _w.Host.Release();
        _w.Host.StepSeconds(0.5);

        Assert.Empty(_w.Ads.Requests);
        Assert.DoesNotContain("option_select", _w.World.EventLines.Skip(events));
        Assert.Same(Button(1).normalButton, Button(1).ButtonImage!.Sprite);
        Assert.True(Clickable);

        // A fresh tap at the same point does pick, which proves that the first one was refused for
        // its timing and not for its position.
        _w.Host.Tap(knock.X, knock.Y);
        Assert.Equal(["interstitial:option"], _w.Ads.Requests);
    }

    [Fact]
    public void Only_the_first_pick_counts_a_second_press_and_a_hint_answer_after_it_do_nothing()
    {
        ShowHud();
        Offer(Choice(ChocieTypes.Correct, ChocieTypes.Wrong));
        _w.TapOption(1);
        // A failed interstitial lets the branch run just as a closed one does; only a rewarded ad
        // holds its option back on failure.
        _w.Ads.FailInterstitial();
        Assert.Equal(["first"], _branches);

        // Made clickable again by hand: the choice itself is taken.
        Speech.EnableOptionButton(true);
        _w.TapOption(2);
        Speech.SuccessHint();
        Assert.Equal(["first"], _branches);
        Assert.Equal(1, _w.World.EventLines.Count(e => e == "option_select"));
        Assert.DoesNotContain(_w.World.EventLines, e => e.StartsWith("hint_button_click", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_ad_manager_that_can_show_ads_a_plain_pick_goes_on_at_once()
    {
        // The test ad manager is removed before ShowHud loads the game, so that the choice meets
        // whatever AdManager.Instance gives without it.
        SceneNode.Destroy(_w.Ads);
        _w.Host.Step();
        ShowHud();
        Assert.IsNotType<Gloamery.TestKit.TestAdManager>(Tarnwey.AdManager.Instance);
        Offer(Choice(ChocieTypes.Correct, ChocieTypes.Wrong));

        _w.TapOption(2);

        // No ad was answered in this test, so the branch must have run within the tap itself.
        Assert.Equal(["second"], _branches);
    }

    public static TheoryData<string, string[], bool, bool, bool> RewardedOutcomes => new()
    {
        // outcome, branches run, toast shown, buttons clickable again, the rewarded face kept without its ad mark
        { "finished", ["first"], false, false, true },
        { "skipped", [], false, true, false },
        { "failed", [], true, true, false },
    };

    [Theory]
    [MemberData(nameof(RewardedOutcomes))]
    public void A_rewarded_option_waits_for_its_ad(string outcome, string[] branches, bool toast, bool clickableAgain, bool picked)
    {
        // The reward name "Kiss_Her" reaches the ad request in lower case behind "option_", and
        // the request alone blocks both buttons until the ad is answered.
        ShowHud();
        Offer(Choice(ChocieTypes.Correct, ChocieTypes.Wrong, firstRewarded: true, rvName: "Kiss_Her"));
        Assert.Same(Button(1).rewardedButton, Button(1).ButtonImage!.Sprite);
        Assert.True(Button(1).rvImage!.Node.ActiveInHierarchy);
        Assert.False(Button(2).rvImage!.Node.ActiveInHierarchy);

        _w.TapOption(1);
        Assert.Equal(["rewarded:option_kiss_her"], _w.Ads.Requests);
        Assert.False(Clickable);
        switch (outcome)
        {
            case "finished":
                _w.Ads.FinishRewarded();
                break;
            case "skipped":
                _w.Ads.SkipRewarded();
                break;
            default:
                _w.Ads.FailRewarded();
                break;
        }

        _w.Host.Step();
        Assert.Equal(branches, _branches);
        Assert.Equal(toast, UIInGameNotification.instance!.txt_notificationText!.Node.ActiveInHierarchy);
        if (toast)
        {
            Assert.Equal("Ad Failed", UIInGameNotification.instance.txt_notificationText.Text);
        }

        Assert.Equal(clickableAgain, Clickable);
        // The rewarded sprite stays in all three outcomes, even for a finished, correct pick,
        // which does not change to the correct face. Only the ad mark tells a picked option from
        // one still on offer.
        Assert.Same(Button(1).rewardedButton, Button(1).ButtonImage!.Sprite);
        Assert.Equal(!picked, Button(1).rvImage!.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// The player picks, and while the pick's interstitial has not come on screen yet (a slow network,
    /// or a show it lost) goes home: however the ad ends, the left level's branch does not run, and
    /// the level resumes where it was.
    /// </summary>
    [Theory]
    [InlineData("closed")]
    [InlineData("failed")]
    public void An_option_interstitial_that_ends_after_home_runs_nothing_of_the_left_level(string outcome)
    {
        _w.Ads.HoldsPause = true;
        _w.Load();
        _w.TapPlay();
        _w.Host.StepUntil(() => _w.ChoiceShown, 10);
        var level = LevelControllerBase.Instance!;
        Assert.True(level.IsPlayedBefore);
        // The saved flag is watched because a wrong pick clears IsPlayedBefore on the level. If it
        // is still 1 after the ad has ended, the wrong branch did not run behind the start screen.
        var playedBefore = $"IsPlayedBefore_{LevelManager.Instance!.currentEpisode}_{level.levelId}_1.3";
        Assert.Equal(1, SavedSettings.GetInt(playedBefore));

        _w.TapOption(2);
        Assert.Equal(["interstitial:option"], _w.Ads.Requests);
        _w.Tap(_w.Hud.Node.FindChild("Home")!.GetComponent<Gloamery.Engine.Ui.UiButton>()!);
        _w.Host.Step(2);
        Assert.True(_w.Start.Node.ActiveInHierarchy);
        // Counted after going home, so that events logged on the way there are not blamed on the
        // ad.
        var events = _w.World.EventLines.Count;

        if (outcome == "closed")
        {
            _w.Ads.CloseInterstitial();
        }
        else
        {
            _w.Ads.FailInterstitial();
        }

        _w.Host.Step(2);
        Assert.Empty(_w.World.EventLines.Skip(events));
        Assert.Equal(1, SavedSettings.GetInt(playedBefore));
        Assert.Empty(_w.World.Errors);

        // Play must lead back to the stage with the open choice, not to "Stage 3 Wrong", although
        // an option had been tapped.
        _w.TapPlay();
        Assert.Equal("Stage 3", GameStateController.Instance!.currentSequence!.Node.Name);
    }

    /// <summary>
    /// A plain option asks for an interstitial when neither option is rewarded. Beside a rewarded
    /// one it does not: the request list stays empty and the branch runs within the tap.
    /// </summary>
    [Fact]
    public void The_plain_option_beside_a_rewarded_one_is_picked_at_once_without_an_ad()
    {
        ShowHud();
        Offer(Choice(ChocieTypes.Correct, ChocieTypes.Correct, firstRewarded: true));

        _w.TapOption(2);

        Assert.Empty(_w.Ads.Requests);
        Assert.Equal(["second"], _branches);
        Assert.Same(Button(2).correctButton, Button(2).ButtonImage!.Sprite);
    }

    [Fact]
    public void A_rewarded_ad_that_finishes_after_the_hint_picked_for_the_player_changes_nothing()
    {
        ShowHud();
        Offer(Choice(ChocieTypes.Wrong, ChocieTypes.Correct, firstRewarded: true));
        _w.TapOption(1);

        // The rewarded ad is still open when the hint picks the correct second option, so
        // finishing the ad afterwards finds the choice already taken.
        Speech.SuccessHint();
        _w.Ads.FinishRewarded();

        Assert.Equal(["second"], _branches);
        Assert.Single(_w.World.EventLines, e => e == "option_select");
        Assert.Single(_w.World.EventLines, e => e.StartsWith("hint_button_click", StringComparison.Ordinal));

        // An answer for a choice that is no longer on screen does not pick on the next one.
        Offer(Choice(ChocieTypes.Correct, ChocieTypes.Wrong, firstRewarded: true));
        _w.TapOption(1);
        // A new choice replaces the one whose ad is still open. Both add to the same list, so a
        // late answer that picked on either would appear as "first", and one that touched the new
        // buttons would leave them blocked.
        Offer(Choice(ChocieTypes.Correct, ChocieTypes.Wrong));
        _w.Ads.FinishRewarded();
        Assert.Equal(["second"], _branches);
        Assert.True(Clickable);
    }

    [Fact]
    public void A_choice_whose_branch_opens_the_next_choice_at_once_keeps_the_next_choice_and_its_previous_line()
    {
        ShowHud();
        var state = GameStateController.Instance!;
        var second = Choice(ChocieTypes.Correct, ChocieTypes.Wrong);
        // The first choice is still closing when its branch offers the second, and both use the
        // same two buttons. The late hiding that belongs to the first pick must not take the
        // second choice off the screen.
        Speech.SetOption(
            Choice(ChocieTypes.Correct, ChocieTypes.Wrong),
            () =>
            {
                // The branch runs in skip mode up to its own choice, with a line on screen.
                state.SetState(GameState.skip);
                Speech.UpdateSpeechTextWithName("Did you hear that?", "Ada", isLeft: true);
                Speech.SetSpeechActive(true);
                Offer(second);
                state.SetState(GameState.start);
            },
            () => _branches.Add("wrong"));

        _w.TapOption(1);
        _w.Ads.CloseInterstitial();
        // Two seconds go well past the one-second closing delay, so a leftover hide would have
        // happened by now.
        _w.Host.StepSeconds(2);

        Assert.Same(second, Speech.CurrentOption);
        Assert.True(_w.ChoiceShown);
        Assert.True(Clickable);
        Assert.False(Speech.SpeechBubble!.ActiveInHierarchy);
        Assert.True(Speech.OldSpeechBubble!.ActiveInHierarchy);
        Assert.Equal("Ada said", Speech.oldNameText!.Text);
        Assert.Equal("Did you hear that?", Speech.oldSpeechText!.Text);

        _w.TapOption(1);
        _w.Ads.CloseInterstitial();
        // The outer choice adds nothing to the list when its first option is picked, so this
        // single "first" comes from the second choice.
        Assert.Equal(["first"], _branches);
        Assert.False(Speech.OldSpeechBubble.ActiveInHierarchy);
    }

    /// <summary>
    /// Skipping to a choice moves the current line into the old bubble. A spoken line is labelled
    /// there with its speaker, as in "Ada said", while narration has nobody to name.
    /// </summary>
    [Fact]
    public void A_choice_reached_by_skipping_narration_shows_the_line_without_a_speaker()
    {
        ShowHud();
        Speech.UpdateSpeechText("Something moves behind the door...");
        Speech.SetSpeechActive(true);
        GameStateController.Instance!.SetState(GameState.skip);

        Offer(Choice(ChocieTypes.Correct, ChocieTypes.Wrong));

        Assert.True(Speech.OldSpeechBubble!.ActiveInHierarchy);
        Assert.Equal("Something moves behind the door...", Speech.oldSpeechText!.Text);
        Assert.Equal(string.Empty, Speech.oldNameText!.Text);
    }

    [Fact]
    public void A_skip_while_a_picked_choice_is_closing_hides_its_buttons_at_once()
    {
        ShowHud();
        Offer(Choice(ChocieTypes.Correct, ChocieTypes.Wrong));
        // A skip does not pass an unanswered choice: the buttons stay until the player picks.
        GameStateController.Instance!.ApplySkip();
        Assert.True(_w.ChoiceShown);

        _w.TapOption(1);
        _w.Ads.CloseInterstitial();
        // Half a second is inside the one-second closing delay, so the buttons are still up and
        // their going can only come from the skip.
        _w.Host.StepSeconds(0.5);
        Assert.True(_w.ChoiceShown);
        GameStateController.Instance.ApplySkip();

        Assert.False(_w.ChoiceShown);
    }

    [Fact]
    public void The_rock_picture_shows_on_the_option_whose_text_is_the_rock_key()
    {
        ShowHud();
        var choice = Choice(ChocieTypes.Correct, ChocieTypes.Correct);
        // The key is read from the speech display instead of being written out here, so the test
        // holds if the key changes. Only the second option gets it, which shows that the picture
        // is decided per button.
        choice.Option2.Text = Speech.rockEmojiKey;

        Offer(choice);

        Assert.False(Button(1).rockImage!.ActiveInHierarchy);
        Assert.True(Button(2).rockImage!.ActiveInHierarchy);
    }
}
