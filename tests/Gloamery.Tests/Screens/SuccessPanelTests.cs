/*
 * Wins a level in a headless world, presses the success panel's buttons and answers the ads by
 * hand, checking the balance, the ad requests, the flow state and what the scene reload brings up.
 * Each test builds its own EndPanels, calls Win first, and moves time only by stepping the host. A
 * claim needs SwingTo beforehand to fix the multiplier, and a collect needs about two seconds of
 * waiting before its button exists. Balance, flow state and level controller are read from
 * statics, so each test disposes its EndPanels before it ends.
 */
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>The success panel, won and left through its buttons as a player does.</summary>
public sealed class SuccessPanelTests
{
    /// <summary>
    /// The zones run 2, 3, 5, 3, 2 from left to right. The samples sit close to each border: 0.1
    /// still gives 2 while 0.1001 gives 3, and 0.64 still gives 5 while 0.65 is back to 3.
    /// </summary>
    public static TheoryData<float, int> Zones => new()
    {
        { 0f, 2 }, { 0.1f, 2 },
        { 0.1001f, 3 }, { 0.2f, 3 }, { 0.35f, 3 },
        { 0.36f, 5 }, { 0.5f, 5 }, { 0.64f, 5 },
        { 0.65f, 3 }, { 0.9f, 3 },
        { 0.91f, 2 }, { 1f, 2 },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_needle_position_picks_the_multiplier_zone(float value, int multiplier) =>
        Assert.Equal(multiplier, UISuccess.MultiplierAt(value));

    /// <summary>
    /// The prize is 150, so the paid sums are 150 × 5 = 750 in the middle, 150 × 3 = 450 at 0.2 and
    /// 150 × 2 = 300 at 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 750)]
    [InlineData(0.2f, 450)]
    [InlineData(0.95f, 300)]
    public void A_watched_claim_pays_exactly_what_the_needle_showed_when_pressed_and_leaves_without_an_interstitial(float needle, int paid)
    {
        using var p = new EndPanels(episode: 2);
        p.Win();
        Assert.Equal(150, LevelControllerBase.Instance!.prizeValue);

        p.SwingTo(needle);
        p.Tap(p.Success.nextLevelButton);
        Assert.Equal(needle, p.Success.currentValue, 3);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Success.moneyText!.Text);
        Assert.Equal(["rewarded:money_claim"], p.W.Ads.Requests);

        // While the ad plays the needle stands still.
        p.Host.StepSeconds(1);
        // A needle that kept swinging during the ad could end in another zone than the one the
        // player pressed on.
        Assert.Equal(needle, p.Success.currentValue, 3);
        p.W.Ads.FinishRewarded();
        // The balance is already full when the ad finishes; the flying coins only bring the
        // counter up to it later.
        Assert.Equal(paid, DataManager.Currency);
        Assert.False(p.Success.nextLevelButton!.Node.ActiveSelf);

        // The coins fly in, the counter lands on the balance, and half a second later the scene reloads.
        p.Host.StepSeconds(1.5);
        Assert.Equal(paid, p.Counter.uiCurrency);
        Assert.Equal(GameFlowState.nextEpisode, GameStateController.currentGameFlowState);
        p.StepUntilReloaded();
        // The same single request as before the reload: no interstitial was added on the way out.
        Assert.Equal(["rewarded:money_claim"], p.W.Ads.Requests);
        Assert.Equal(1, DataManager.CurrentLevel);
        Assert.True(p.W.Start.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claim_whose_ad_is_skipped_or_fails_gives_the_needle_and_the_buttons_back(bool fails)
    {
        // Both outcomes must undo the lock completely, and only the failed ad may show a notice.
        using var p = new EndPanels();
        p.Win();
        p.SwingTo(0.3f);
        p.Tap(p.Success.nextLevelButton);
        Assert.False(p.Success.nextLevelButton!.Interactable);
        Assert.False(p.Success.playAgainButton!.Interactable);
        var label = p.Success.playAgainButton.Node.GetComponentInChildren<Gloamery.Engine.Ui.UiText>()!;
        Assert.True(label.Alpha < 0.5f, "the locked PLAY AGAIN reads as locked");
        // The panel's own clock must stop with the needle. Three seconds is longer than the
        // collect button's two second delay, so the button would show by now if the clock had run
        // on.
        var stopped = p.Success.elapsedTime;
        p.Host.StepSeconds(3);
        Assert.Equal(stopped, p.Success.elapsedTime);
        Assert.False(p.Success.skipButton!.Node.ActiveSelf);

        if (fails)
        {
            p.W.Ads.FailRewarded();
        }
        else
        {
            p.W.Ads.SkipRewarded();
        }

        // An equality rather than a plain check, so it works both ways: the notice must show after
        // a failure and must not show after a skip.
        Assert.Equal(fails, UIInGameNotification.instance!.txt_notificationText!.Node.ActiveSelf && UIInGameNotification.instance.txt_notificationText.Text == "Ad Failed");
        Assert.True(p.Success.nextLevelButton.Interactable);
        Assert.True(p.Success.playAgainButton.Interactable);
        Assert.Equal(1f, label.Alpha, 3);
        p.Host.StepSeconds(2);
        // The clock resumes from where it stopped. The 0.1 s of slack allows for frame steps that
        // do not add up to exactly two seconds.
        Assert.True(p.Success.elapsedTime > stopped + 1.9f);
        Assert.True(p.Success.skipButton.Node.ActiveInHierarchy);
        Assert.Equal(0, DataManager.Currency);

        // The panel works as before: a second claim can be watched.
        p.Tap(p.Success.nextLevelButton);
        p.W.Ads.FinishRewarded();
        // The needle has swung on since the first claim, so its zone is not fixed here. The
        // smallest outcome is the prize of 50 times 2, which is 100.
        Assert.True(DataManager.Currency >= 100);
    }

    /// <summary>
    /// Level 2 is the last of episode 1, so winning it leads to episode 2 and its start screen,
    /// while level 1 leads straight into level 2.
    /// </summary>
    public static TheoryData<int, GameFlowState, bool, int> Collects => new()
    {
        // level of episode 1, flow state after the collect, level starts at once, episode selected after the reload
        { 1, GameFlowState.nextLevel, true, 1 },
        { 2, GameFlowState.nextEpisode, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Collects))]
    public void Collect_pays_the_plain_prize_then_asks_for_the_levelcomplete_interstitial_and_goes_on(int level, GameFlowState flow, bool autoStart, int selected)
    {
        using var p = new EndPanels(level: level);
        p.Win();
        // Episode 1 pays 50 for level 1 and 100 for level 2, with no multiplier on a collect.
        var prize = 50 * level;
        // Brackets the delay of the collect button: still hidden at 1.9 s, there at 2.1 s.
        p.Host.StepSeconds(1.9);
        Assert.False(p.Success.skipButton!.Node.ActiveSelf);
        p.Host.StepSeconds(0.2);
        Assert.True(p.Success.skipButton.Node.ActiveInHierarchy);

        p.Tap(p.Success.skipButton);
        Assert.Equal(prize, DataManager.Currency);
        Assert.Equal(prize.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Success.moneyText!.Text);
        Assert.False(p.Success.indicator!.Node.ActiveSelf);
        Assert.False(p.Success.nextLevelButton!.Node.ActiveSelf);
        Assert.False(p.Success.skipButton.Node.ActiveSelf);
        Assert.False(p.Success.moneyIcon!.Node.ActiveSelf);
        // The balance is paid at the press, yet the counter still shows 0 because the coins have
        // not landed.
        Assert.Equal(0, p.Counter.uiCurrency);

        // 1.45 s of coins, then half a second, then the interstitial.
        p.Host.StepSeconds(1.9);
        // The interstitial is due at 1.45 + 0.5 = 1.95 s, so nothing may be asked for at 1.9 s and
        // the request must be there 0.1 s later.
        Assert.Empty(p.W.Ads.Requests);
        Assert.Equal(prize, p.Counter.uiCurrency);
        Assert.False(p.Success.moneyText.Node.ActiveSelf);
        p.Host.StepSeconds(0.1);
        Assert.Equal(["interstitial:levelcomplete"], p.W.Ads.Requests);
        Assert.Equal(flow, GameStateController.currentGameFlowState);

        p.W.Ads.CloseInterstitial();
        p.StepUntilReloaded();
        Assert.Equal(1, DataManager.CurrentLevel);
        Assert.Equal(selected, DataManager.CurrentEpisodeId);
        Assert.Equal(autoStart, p.W.Hud.Node.ActiveInHierarchy);
        Assert.Equal(!autoStart, p.W.Start.Node.ActiveInHierarchy);
        // With no level started there is no next level id to compare; the start screen check above
        // covers that case.
        if (autoStart)
        {
            Assert.Equal(level + 1, LevelControllerBase.Instance!.levelId);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Play_again_starts_the_won_level_once_more_at_its_first_stage_without_a_prize(int level)
    {
        using var p = new EndPanels(level: level);
        p.Win();
        // Winning level 2 closes episode 1: the selection moves to episode 2 and episode 1 goes
        // back to level 1. Winning level 1 only moves the saved level on to 2. Play again has to
        // take back either change.
        var wonOwnEpisode = level == 2;
        Assert.Equal(wonOwnEpisode ? 2 : 1, DataManager.CurrentEpisodeId);
        Assert.Equal(wonOwnEpisode ? 1 : 2, p.Episode(1).CurrentLevel);

        p.Tap(p.Success.playAgainButton);
        Assert.Equal(GameFlowState.playAgain, GameStateController.currentGameFlowState);
        Assert.Equal(1, DataManager.CurrentEpisodeId);
        Assert.Equal(level, p.Episode(1).CurrentLevel);
        // The default of -1 tells a stage that was really written as 0 from a key that is missing.
        Assert.Equal(0, SavedSettings.GetInt($"CurrentStage_{level}_1_0", -1));
        // Unlike a collect, play again has no coins to wait for, so the interstitial is asked for
        // at the press.
        Assert.Equal(["interstitial:levelcomplete"], p.W.Ads.Requests);

        // The won level's stage was saved as its last one; written in the wrong order, the replay
        // would resume there instead of at the start.
        p.W.Ads.FailInterstitial();
        // A failed interstitial must still lead to the reload, or the player would be stuck on the
        // panel.
        p.StepUntilReloaded();
        Assert.Equal(level, LevelControllerBase.Instance!.levelId);
        Assert.Equal("Stage 1", p.StageName);
        // The win alone pays nothing; coins come only with a claim or a collect.
        Assert.Equal(0, DataManager.Currency);
        Assert.Equal(0, DataManager.CurrentLevel);
        Assert.Equal(1, DataManager.PlayerPlayCount);
    }

    /// <summary>
    /// Every button is tried first and second, including the same one twice, except for a second
    /// collect.
    /// </summary>
    public static TheoryData<string, string> SecondPresses => new()
    {
        // first press, second press (neither gets through until the first has its outcome)
        { "claim", "collect" }, { "claim", "again" }, { "claim", "claim" },
        { "collect", "claim" }, { "collect", "again" },
        { "again", "claim" }, { "again", "collect" }, { "again", "again" },
    };

    [Theory]
    [MemberData(nameof(SecondPresses))]
    public void The_first_press_locks_the_other_buttons_until_its_outcome(string first, string second)
    {
        using var p = new EndPanels();
        p.Win();
        // Past the two second delay, so that the collect button is there to be pressed.
        p.Host.StepSeconds(2.1);
        var button = (string name) => name switch
        {
            "claim" => p.Success.nextLevelButton,
            "collect" => p.Success.skipButton,
            _ => p.Success.playAgainButton,
        };

        p.Tap(button(first));
        // Copied into a new list, so requests made later do not slip into the expected value.
        var requests = p.W.Ads.Requests.ToList();
        var coins = DataManager.Currency;
        var flow = GameStateController.currentGameFlowState;
        // The first press may have hidden the second button altogether, as a collect does with the
        // claim button; hidden counts as locked.
        if (button(second)!.Node.ActiveInHierarchy)
        {
            p.Tap(button(second));
        }

        // Longer than the 1.95 s a collect takes to reach its interstitial, so its late request
        // and flow change are in by the time of the checks.
        p.Host.StepSeconds(2.5);
        // No request right after the first press means it was a collect, whose one interstitial
        // comes later. Otherwise the list must be exactly as it was.
        Assert.Equal(requests.Count == 0 ? ["interstitial:levelcomplete"] : requests, p.W.Ads.Requests);
        Assert.Equal(coins, DataManager.Currency);
        Assert.Equal(first == "collect" ? GameFlowState.nextLevel : flow, GameStateController.currentGameFlowState);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_banner_says_whether_the_level_closed_its_episode(int level, bool episodeCompleted)
    {
        // Level 1 leaves episode 1 open and level 2 closes it, so exactly one of the two banners
        // is up in each case.
        using var p = new EndPanels(level: level);
        p.Win();
        Assert.Equal(episodeCompleted, p.Success.EpisodeComletedUI!.Node.ActiveInHierarchy);
        Assert.Equal(!episodeCompleted, p.Success.LevelCompletedUI!.Node.ActiveInHierarchy);
        Assert.Equal(episodeCompleted, p.Success.isEpisodeCompleted);

        // The episode's play counter grows once it is done, the selection having moved to episode 2.
        Assert.Equal(episodeCompleted ? 1 : 0, p.Episode(1).EpisodePlayCounter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prize_paid_to_coins_at_the_top_of_their_range_leaves_them_there_instead_of_turning_them_negative(bool claim)
    {
        using var p = new EndPanels(level: 2);
        // Only 10 below the limit, while level 2 pays 100 plain or 500 in the middle zone. Plain
        // int addition would wrap round to a negative balance.
        const int before = int.MaxValue - 10;
        DataManager.Currency = before;
        // Brings the counter up to the raised balance before the win, as the checks below take
        // that balance as its starting point.
        p.Counter.SetUpdatedCurrency();
        p.Win();
        if (claim)
        {
            p.SwingTo(0.5f);
            p.Tap(p.Success.nextLevelButton);
            p.W.Ads.FinishRewarded();
        }
        else
        {
            p.Host.StepSeconds(2.1);
            p.Tap(p.Success.skipButton);
        }

        Assert.Equal(int.MaxValue, DataManager.Currency);

        // The counter climbs with the coins and never shows a balance below the one it began from.
        for (var frame = 0; frame < 120; frame++)
        {
            p.Host.Step();
            Assert.InRange(p.Counter.uiCurrency, before, int.MaxValue);
        }

        Assert.Equal(int.MaxValue, p.Counter.uiCurrency);
    }
}
