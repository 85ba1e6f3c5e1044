using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.Engine.Ui;
using Xunit;
using static UILevelPointState;

namespace Gloamery.Tests.Screens;

/// <summary>The gameplay HUD: the stage dots, the skip button and its interstitial, the unlock text and the toast.</summary>
public sealed class HudTests
{
    public static TheoryData<string, int, bool[], UILevelPointState[]> DotCases => new()
    {
        // stage kinds (M main, G mini-game, C choice, B plain), saved stage id, marks, dots shown
        { "MMGCBB", 1, [], [Current, Default, Default, Default] },
        { "MMGCBB", 1, [true], [Correct, Current, Default, Default] },
        { "MMM", 2, [], [Correct, Current, Default] },                 // resumed at the second stage
        { "MMM", 1, [false], [Wrong, Default, Default] },              // a failure leaves no dot current
        { "MMM", 1, [false, true], [Wrong, Correct, Current] },
        { "MGM", 3, [true], [Correct, Correct, Correct] },
        { "MM", 1, [true, true, true, false], [Correct, Correct] },    // marks past the last dot are ignored
        { "BMB", 1, [true], [Correct] },
    };

    [Theory]
    [MemberData(nameof(DotCases))]
    public void Dots_count_the_dotted_stages_and_mark_in_turn(string kinds, int savedStage, bool[] marks, UILevelPointState[] expected)
    {
        using var w = new ScreensWorld();
        w.Load();
        var level = new SceneNode("Code Level").AddComponent<LevelControllerBase>();
        var id = 0;
        foreach (var kind in kinds)
        {
            var node = new SceneNode("Stage " + kind, level.Node);
            SequenceSystemBase stage = kind switch
            {
                'M' => node.AddComponent<MainSequence>(),
                'G' => node.AddComponent<MiniGameSequence>(),
                'C' => node.AddComponent<OptionSequence>(),
                _ => node.AddComponent<SequenceSystemBase>(),
            };
            if (stage is MainSequence main)
            {
                main.stageId = ++id;
            }

            level.SequenceSystemBases.Add(stage);
        }

        LevelManager.Instance!.currentEpisode!.CurrentStage = savedStage;
        var dots = w.Hud.UILevelPointController!;
        dots.CreateLevelPoint();
        dots.SetDoneLevelPoints();
        foreach (var mark in marks)
        {
            dots.SetDoneLastPoint(mark);
        }

        Assert.Equal(expected, w.Dots);
        Assert.Equal(Math.Min(expected.Length, marks.Length + savedStage - 1), dots.lastPointIndex);
    }

    public static TheoryData<string?, int, bool, int> SkipCases => new()
    {
        // remote threshold (null: the built-in 3), skip counter before, the "skip" interstitial asked for, counter after
        { null, 2, true, 0 },      // a new installation's first skip already asks
        { null, 1, false, 2 },
        { "1", 0, true, 0 },       // every skip asks
        { "5", 2, false, 3 },
    };

    [Theory]
    [MemberData(nameof(SkipCases))]
    public void The_skip_button_asks_for_the_interstitial_when_the_counter_reaches_the_remote_threshold(string? threshold, int before, bool asks, int after)
    {
        using var w = threshold is null ? new ScreensWorld() : new ScreensWorld(("SKIP_REQUIRED_INTER_COUNT", threshold));
        if (before != 2)
        {
            DataManager.HintCount = before;
        }

        w.Load();
        w.TapPlay();
        var skip = w.Hud.skip!;
        w.Host.StepUntil(() => skip.Node.ActiveInHierarchy, 3);
        var state = GameStateController.Instance!;
        Assert.Equal("Stage 1", state.currentSequence!.Node.Name);

        w.Tap(skip);

        Assert.Equal(after, DataManager.HintCount);
        Assert.Equal(asks ? ["interstitial:skip"] : [], w.Ads.Requests);
        Assert.Contains(w.World.EventLines, e => e.StartsWith("skip_button_click", StringComparison.Ordinal));
        if (asks)
        {
            Assert.Equal("Stage 1", state.currentSequence!.Node.Name);
            w.Ads.CloseInterstitial();
        }

        // Skipped through the story to the mini-game, which has begun.
        Assert.Equal("Stage 2", state.currentSequence!.Node.Name);
        Assert.Equal(GameState.start, state.currentState);
        Assert.False(skip.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("failed")]
    public void A_skip_interstitial_that_ends_after_home_skips_nothing_on_the_menu(string outcome)
    {
        using var w = new ScreensWorld();
        w.Ads.HoldsPause = true;
        w.Load();
        w.TapPlay();
        var skip = w.Hud.skip!;
        w.Host.StepUntil(() => skip.Node.ActiveInHierarchy, 3);
        w.Tap(skip);
        Assert.Equal(["interstitial:skip"], w.Ads.Requests);

        // The ad has not come on screen yet (a slow network, or a show it lost): the player leaves.
        w.Tap(w.Hud.Node.FindChild("Home")!.GetComponent<UiButton>()!);
        w.Host.Step(2);
        Assert.True(w.Start.Node.ActiveInHierarchy);
        Assert.Equal(GameState.none, GameStateController.Instance!.currentState);

        if (outcome == "closed")
        {
            w.Ads.CloseInterstitial();
        }
        else
        {
            w.Ads.FailInterstitial();
        }

        w.Host.Step(2);
        Assert.Equal(GameState.none, GameStateController.Instance!.currentState);
        Assert.True(w.Start.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_finger_down_on_a_hud_button_keeps_the_press_from_the_games_touch_input()
    {
        using var w = new ScreensWorld();
        w.Load();
        w.TapPlay();
        var home = w.Hud.Node.FindChild("Home")!.GetComponent<Gloamery.Engine.Ui.UiRect>()!;
        var touch = BraskTools.TouchManager.Instance!;

        w.Host.PressOn(home);
        Assert.False(touch.isActive);
        w.Host.Pointer.MoveTo(home.ScreenBox.Center + new System.Numerics.Vector2(400f, -600f));
        w.Host.Step();
        Assert.False(touch.isActive);
        w.Host.Release();
        Assert.True(touch.isActive);
        Assert.True(w.Hud.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// A HUD button that goes away while the finger is still down on it (the skip as the mini-game
    /// begins, the hint offer as its bar runs out) never hears the lift: the games' touch input
    /// comes back when that finger lifts, and the press itself still reaches no game.
    /// </summary>
    [Theory]
    [InlineData("skip")]
    [InlineData("hint")]
    public void A_hud_button_gone_under_the_finger_gives_the_games_touch_input_back_at_the_lift(string button)
    {
        using var w = new ScreensWorld();
        w.Load();
        w.TapPlay();
        var touch = BraskTools.TouchManager.Instance!;
        var (shown, held) = button == "skip"
            ? (w.Hud.skip!.Node, w.Hud.skip.Node.GetComponent<Gloamery.Engine.Ui.UiRect>()!)
            : (w.Speech.HintUI!.Node, w.Speech.HintUI.HintButton.Node.GetComponent<Gloamery.Engine.Ui.UiRect>()!);
        w.Host.StepUntil(() => shown.ActiveInHierarchy, 30);
        var began = 0;
        touch.onTouchBegan += _ => began++;

        w.Host.PressOn(held);
        w.Host.StepUntil(() => !shown.ActiveInHierarchy, 30);
        w.Host.Step();
        Assert.False(touch.isActive);
        w.Host.Release();
        Assert.True(touch.isActive);
        Assert.Equal(0, began);

        w.Host.Tap(100f, 1000f);
        Assert.Equal(1, began);
    }

    [Fact]
    public void The_unlock_text_rises_and_fades_and_the_toast_restarts_for_a_second_message()
    {
        using var w = new ScreensWorld();
        w.Load();
        w.TapPlay();
        var label = w.Hud.episodeUnlockedText!;
        Assert.False(label.Node.ActiveSelf);
        var start = label.Transform.Position;

        w.Hud.PushEpisodeUnlockNotification("Episode 2 Unlocked");
        w.Host.StepSeconds(1.9);
        Assert.True(label.Node.ActiveSelf);
        Assert.Equal("Episode 2 Unlocked", label.Text);
        Assert.Equal(1f, label.Alpha);
        Assert.Equal(start, label.Transform.Position);
        w.Host.StepSeconds(1.2);
        Assert.Equal(0f, label.Alpha);
        Assert.InRange(label.Transform.Position.Y - start.Y, 95f, 105f);

        var toast = UIInGameNotification.instance!;
        UIInGameNotification.Show("Ad Failed");
        w.Host.StepSeconds(1.8);
        Assert.True(toast.txt_notificationText!.Node.ActiveInHierarchy);
        UIInGameNotification.Show("Ad Failed");
        w.Host.StepSeconds(2.4);
        Assert.True(toast.txt_notificationText.Node.ActiveInHierarchy);
        w.Host.StepSeconds(0.7);
        Assert.False(toast.txt_notificationText.Node.ActiveInHierarchy);
        Assert.False(toast.notificationPanel!.Node.ActiveInHierarchy);
    }
}
