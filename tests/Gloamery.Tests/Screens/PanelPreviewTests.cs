using Gloamery.Engine;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>The panel previews the window check photographs reach their picture and hold it, however many frames follow.</summary>
public sealed class PanelPreviewTests
{
    [Theory]
    [InlineData("ScreenSettings", UISettings.PauseName)]
    [InlineData("ScreenSuccess", PanelPreview.PauseName)]
    [InlineData("ScreenFail", PanelPreview.PauseName)]
    public void A_panel_preview_holds_its_panel(string scene, string pause)
    {
        using var world = new GameTestWorld(content: GameContent.Shipped);
        world.LoadScene(scene);
        world.StepUntil(() => GamePause.IsHeld(pause), 20);
        world.Step(300);

        var screens = UIManager.Instance!;
        Assert.True(GamePause.IsHeld(pause));
        switch (scene)
        {
            case "ScreenSettings":
                Assert.True(screens.UISettings!.Node.ActiveInHierarchy);
                break;
            case "ScreenSuccess":
                var success = screens.UIGameEnd!.SuccessUI!;
                Assert.True(success.Node.ActiveInHierarchy);
                Assert.True(Gloamery.Engine.Motion.Tweens.AliveCount > 0, "coins in flight");
                Assert.InRange(screens.CurrencyUI!.uiCurrency, 1, DataManager.Currency - 1);
                break;
            default:
                var fail = screens.UIGameEnd!.UIFail!;
                Assert.True(fail.isStart);
                Assert.Equal("3", fail.timerText!.Text);
                Assert.True(fail.noThanksButton!.Node.ActiveInHierarchy);
                break;
        }

        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// On a busy machine the window's frames last longer than a sixtieth of a second; the preview still
    /// holds on the same frame with the same picture (the prize in flight, not the next level's skin
    /// offer; the countdown at the same second).
    /// </summary>
    [Theory]
    [InlineData("ScreenSuccess")]
    [InlineData("ScreenFail")]
    public void A_panel_preview_holds_the_same_moment_when_frames_run_long(string scene)
    {
        (long Frame, string Picture) Hold(double frameSeconds)
        {
            using var world = new GameTestWorld(content: GameContent.Shipped);
            world.LoadScene(scene);
            for (var i = 0; i < 1200 && !GamePause.IsHeld(PanelPreview.PauseName); i++)
            {
                world.Runtime.RunFrame(frameSeconds);
            }

            world.Runtime.RunFrame(frameSeconds);
            var screens = UIManager.Instance!;
            var end = screens.UIGameEnd!;
            return (world.Host.Frame, $"held {GamePause.IsHeld(PanelPreview.PauseName)}, offer {screens.SkinCanvas!.Node.ActiveInHierarchy}, "
                + $"success {end.SuccessUI!.Node.ActiveInHierarchy}, coins {screens.CurrencyUI!.uiCurrency}, fail {end.UIFail!.Node.ActiveInHierarchy} at {end.UIFail.timerText!.Text}");
        }

        var steady = Hold(1.0 / 60.0);
        Assert.StartsWith("held True, offer False", steady.Picture, StringComparison.Ordinal);
        Assert.Equal(steady, Hold(0.4));
    }
}
