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
        using var world = new GameTestWorld();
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
}
