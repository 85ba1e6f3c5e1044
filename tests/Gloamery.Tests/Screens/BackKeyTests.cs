using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Haptics;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>
/// The back key (Escape on the desktop, delivered as the window delivers it): it presses the open
/// panel's own close or back button, does nothing in a level, and under the privacy pop-up the
/// pop-up keeps its own rule.
/// </summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly ScreensWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Panels => new() { "settings", "skin market" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_on_an_open_panel_does_what_its_close_button_does(string panel)
    {
        _w.Load();
        var (opener, shown) = panel == "settings"
            ? (SceneNode.Find("Settings")!.GetComponent<UiButton>()!, _w.Screens.UISettings!.Node)
            : (_w.Screens.UIGeneralButtons!.skinMarketButtonInGame!, _w.Screens.SkinMarketCanvas!.Node);
        _w.Tap(opener);
        _w.Host.Step();
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(0, _w.Host.Runtime.Clock.TimeScale);
        var pulses = _w.World.Haptics.Count(HapticPulse.Selection);

        _w.Host.PressBack();

        Assert.False(shown.ActiveInHierarchy);
        Assert.Equal(1, _w.Host.Runtime.Clock.TimeScale);
        Assert.False(GamePause.IsPaused);
        Assert.True(BraskTools.TouchManager.Instance!.isActive);
        Assert.Equal(panel == "settings" ? pulses + 1 : pulses, _w.World.Haptics.Count(HapticPulse.Selection));
        Assert.True(_w.Start.Node.ActiveInHierarchy, "the start screen is back under it");

        // With nothing open, Escape on the start screen leaves it as it is.
        _w.Host.PressBack();
        Assert.True(_w.Start.Node.ActiveInHierarchy);
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void Escape_in_a_level_does_nothing()
    {
        _w.Load();
        _w.TapPlay();
        _w.Host.StepSeconds(1);
        var screens = _w.Screens;
        var stage = GameStateController.Instance!.currentSequence;

        _w.Host.PressBack();
        _w.Host.StepSeconds(1);

        Assert.Same(screens, UIManager.Instance);
        Assert.Same(stage, GameStateController.Instance!.currentSequence);
        Assert.True(_w.Hud.Node.ActiveInHierarchy);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1, _w.Host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Under_the_privacy_pop_up_Escape_only_shows_why_it_stays_and_the_panel_under_it_stays_open()
    {
        using var w = new ScreensWorld(privacyAccepted: false);
        w.Load();
        var popup = w.World.StandIns.Libraries!.PrivacyPopup.Panel;
        w.Host.StepUntil(() => popup.IsShown, 5);

        // As the settings preview of a first start opens it: the panel under the pop-up.
        w.Screens.ActivateSettingsCanvas();
        w.Host.Step();

        w.Host.PressBack();
        Assert.True(popup.IsShown);
        Assert.True(popup.View!.CancelMessage.Node.ActiveInHierarchy);
        Assert.True(w.Screens.UISettings!.Node.ActiveInHierarchy);

        w.World.Tap(popup.View.AcknowledgeButton);
        w.Host.PressBack();
        Assert.False(w.Screens.UISettings.Node.ActiveInHierarchy);
    }
}
