/*
 * Checks what the start screen shows for saved progress, locked episodes and a disabled market,
 * then follows a level from the play button to the end screen or back to the menu. xUnit creates
 * the class anew for each test case, so each has its own ScreensWorld, disposed afterwards. Saved
 * values are written before Load, which brings up the screens that show them. After a carousel
 * button is tapped, SettleCarousel lets the content come to rest before the selected episode is
 * checked.
 */
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>The start screen as the player reads it, and the hand-over to the HUD and on to the end screen.</summary>
public sealed class StartScreenTests : IDisposable
{
    private readonly ScreensWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// One third is 33.33 percent and reads 34, yet three fifths must read 60 although the float
    /// product lies slightly above it, so rounding up has to tolerate a tiny excess.
    /// </summary>
    public static TheoryData<float, int> Percentages => new()
    {
        { 0f, 0 },
        { 1f / 3f, 34 },       // rounded up
        { 0.5f, 50 },
        { 3f / 5f, 60 },       // 0.6f × 100 is 60.0000038 in floats: no 61
        { 2f / 3f, 67 },
        { 1f, 100 },
    };

    [Theory]
    [MemberData(nameof(Percentages))]
    public void Progress_reads_as_a_whole_percentage_rounded_up(float progress, int percent) =>
        Assert.Equal(percent, UIGameStart.ProgressPercent(progress));

    [Fact]
    public void The_selected_episode_shows_its_progress_level_number_and_level_name()
    {
        // The saved progress of 1 must come out as half of the episode, both as the text 50% and
        // as a bar filled to 0.5.
        SavedSettings.SetInt("EpisodeProgress_1", 1);
        SavedSettings.SetInt("CurrentLevel_1", 2);
        DataManager.Currency = 120;
        _w.Load();

        Assert.Equal("50%", _w.Start.progressText!.Text);
        Assert.Equal(0.5f, _w.Start.progressBar!.FillAmount);
        Assert.Equal("LEVEL 2", _w.Start.levelNumberText!.Text);
        Assert.Equal("- The Cellar -", _w.Start.textStageName!.Text);
        Assert.Equal("EPISODE 1", _w.Meta.EpisodeUIList[1].SelectState!.episodeText!.Text);
        Assert.False(_w.Meta.FinishEpisodeText!.Node.ActiveSelf);

        // The coin counter shows the saved coins when the scene loads (it is told when to change later).
        Assert.Equal("120", _w.Screens.CurrencyUI!.currencyText!.Text);
    }

    public static TheoryData<bool, string, bool, bool> EpisodeTwo => new()
    {
        // episode 2 unlocked, progress text, lock texts and pictures shown, market button shown
        { false, "LOCKED", true, false },
        { true, "0%", false, true },
    };

    [Theory]
    [MemberData(nameof(EpisodeTwo))]
    public void A_locked_episode_says_what_to_finish_first_and_offers_no_start(bool unlocked, string progress, bool locked, bool market)
    {
        // The locked row writes nothing, so it also shows that episode 2 is locked on a fresh
        // save.
        if (unlocked)
        {
            SavedSettings.SetInt("isEpisodeUnlockKey2", 1);
        }

        _w.Load();
        _w.Tap(_w.Carousel.nextButton!);
        _w.SettleCarousel();

        // The selected episode is checked first, because the texts and buttons below mean nothing
        // if the carousel came to rest on another page.
        Assert.Equal("E2", _w.CurrentEpisodeName);
        Assert.Equal(progress, _w.Start.progressText!.Text);
        Assert.Equal(locked, _w.Start.lockedProgressBar!.Node.ActiveSelf);
        Assert.Equal(!locked, _w.Start.progressBar!.Node.ActiveSelf);
        Assert.Equal(locked, _w.Meta.FinishEpisodeText!.Node.ActiveInHierarchy);
        if (locked)
        {
            Assert.Equal("COMPLETE EPISODE 1 TO UNLOCK", _w.Meta.FinishEpisodeText.Text);
        }

        // Start button and lock picture exclude each other, on the screen itself and again on the
        // episode's card.
        Assert.Equal(!locked, _w.Meta.StartButtonObj!.ActiveSelf);
        Assert.Equal(locked, _w.Meta.LockedImageObj!.ActiveSelf);
        var card = _w.Meta.EpisodeUIList[2].SelectState!;
        Assert.Equal(locked, card.LockedImageObj!.ActiveSelf);
        Assert.Equal(!locked, card.startButton!.Interactable);
        Assert.Equal(market, _w.Screens.UIGeneralButtons!.skinMarketButtonInGame!.Node.ActiveSelf);

        // The locked card's face takes the tap but starts nothing.
        _w.Tap(card.startButton);
        // On the unlocked row the same tap does start the level, so the flag is compared with the
        // row's value and not with false.
        Assert.Equal(unlocked, GameStateController.Instance!.isStarted);
    }

    [Fact]
    public void The_market_button_hides_for_an_episode_whose_current_level_turns_the_market_off()
    {
        _w.Load();
        var level = _w.Meta.EpisodeUIList[1].episodeData!.GetCurrentLevelData()!;
        var market = _w.Screens.UIGeneralButtons!.skinMarketButtonInGame!.Node;
        Assert.True(market.ActiveSelf);
        // The flag is changed on the episode's level data, not on the screen, so it is put back
        // even when a check fails, lest later readers of that data see the market disabled.
        try
        {
            level.isMarketDisabled = true;
            // Moving to episode 2 and back selects episode 1 again, this time with the flag set,
            // which is when the button has to hide.
            _w.Tap(_w.Carousel.nextButton!);
            _w.SettleCarousel();
            _w.Tap(_w.Carousel.prevButton!);
            _w.SettleCarousel();

            Assert.Equal("E1", _w.CurrentEpisodeName);
            Assert.False(market.ActiveSelf);
        }
        finally
        {
            level.isMarketDisabled = false;
        }
    }

    [Fact]
    public void Play_swaps_the_start_screen_for_the_hud_and_a_level_end_opens_the_end_screen_after_the_delay_in_game_time()
    {
        _w.Load();
        Assert.True(_w.Start.Node.ActiveInHierarchy);
        Assert.False(_w.Hud.Node.ActiveInHierarchy);
        Assert.False(_w.Screens.UIGameEnd!.Node.ActiveInHierarchy);

        _w.TapPlay();
        Assert.False(_w.Start.Node.ActiveInHierarchy);
        Assert.False(_w.Screens.UICrossPromo!.Node.ActiveInHierarchy);
        Assert.True(_w.Hud.Node.ActiveInHierarchy);
        Assert.Equal("LEVEL 1", _w.Hud.LevelText!.Text);

        _w.Host.StepUntil(() => _w.ChoiceShown, 10);
        _w.TapOption(1);
        // The chosen option leads to an interstitial, which the test ad manager closes by hand;
        // only then can the level finish and the HUD disappear.
        _w.Ads.CloseInterstitial();
        _w.Host.StepUntil(() => !_w.Hud.Node.ActiveInHierarchy, 5);

        // The level has ended: a held pause stops the hand-over, and it goes on once released.
        GamePause.Take("test", stopAudio: false);
        // Three seconds are longer than the whole delay, so the end screen would already be open
        // here if the pause did not stop the count.
        _w.Host.StepSeconds(3);
        Assert.False(_w.Screens.UIGameEnd.Node.ActiveInHierarchy);
        GamePause.Release("test");
        // The paused seconds count for nothing: after release the screen is still closed at 1.4
        // seconds and open at 1.6, which brackets the delay without relying on an exact frame.
        _w.Host.StepSeconds(1.4);
        Assert.False(_w.Screens.UIGameEnd.Node.ActiveInHierarchy);
        _w.Host.StepSeconds(0.2);
        Assert.True(_w.Screens.UIGameEnd.Node.ActiveInHierarchy);
        Assert.True(_w.Screens.UIGameEnd.SuccessUI!.Node.ActiveInHierarchy);
        Assert.Equal(GameState.none, GameStateController.Instance!.currentState);
    }

    [Fact]
    public void Home_during_a_level_goes_back_to_the_menu()
    {
        _w.Load();
        _w.TapPlay();
        _w.Host.StepSeconds(0.5);

        // The button is found by its node name, so renaming "Home" in the scene breaks this
        // lookup.
        _w.Tap(_w.Screens.UIGamePlay!.Node.FindChild("Home")!.GetComponent<Gloamery.Engine.Ui.UiButton>()!);
        _w.Host.Step(2);

        // Both the flow state and the game state must be back at none; swapping the screens alone
        // would leave the level running behind the menu.
        Assert.Equal(GameFlowState.none, GameStateController.currentGameFlowState);
        Assert.True(UIManager.Instance!.UIGameStart!.Node.ActiveInHierarchy);
        Assert.False(UIManager.Instance.UIGamePlay!.Node.ActiveInHierarchy);
        Assert.Equal(GameState.none, GameStateController.Instance!.currentState);
    }
}
