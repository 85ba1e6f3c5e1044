using System.Numerics;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Ui;

public sealed class PointerEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiCanvas _canvas;

    public PointerEventTests() => _canvas = UiBuild.Canvas();

    public void Dispose() => _host.Dispose();

    private EventLog Logged(string name, Vector2 position, Vector2? size = null) =>
        UiBuild.Image(_canvas, name, position, size ?? new Vector2(200, 200)).Node.AddComponent<EventLog>();

    [Fact]
    public void A_click_needs_the_lift_over_the_element_that_got_the_press()
    {
        var a = UiBuild.Image(_canvas, "A", new Vector2(-300, 0), new Vector2(200, 200)).Node.AddComponent<ClickCounter>();
        var b = UiBuild.Image(_canvas, "B", new Vector2(300, 0), new Vector2(200, 200)).Node.AddComponent<ClickCounter>();

        _host.Press(240, 960);
        _host.Drag(new Vector2(840, 960), frames: 5);
        _host.Release();
        Assert.Equal((0, 0), (a.Clicks, b.Clicks));

        _host.Press(240, 960);
        _host.Drag(new Vector2(840, 960), frames: 3);
        _host.Drag(new Vector2(250, 950), frames: 3);
        _host.Release();
        Assert.Equal((1, 0), (a.Clicks, b.Clicks));

        _host.Pointer.Press(840, 960);
        _host.Pointer.Release();
        _host.Step(2); // press and lift within one frame still click
        Assert.Equal((1, 1), (a.Clicks, b.Clicks));
    }

    [Fact]
    public void A_press_on_a_child_without_receivers_goes_to_the_nearest_parent_with_one()
    {
        var parent = Logged("Card", Vector2.Zero, new Vector2(400, 400));
        var child = UiBuild.Image(parent, "Picture", Vector2.Zero, new Vector2(100, 100));
        Assert.Same(child, UiSystem.Current.Raycast(UiBuild.Center));

        _host.Tap(540, 960);
        Assert.Equal(["enter", "down", "up", "click", "exit"], parent.Events);
    }

    [Fact]
    public void Drags_begin_past_the_threshold_and_report_positions_and_deltas()
    {
        var log = Logged("Pad", Vector2.Zero, new Vector2(600, 600));
        _host.Press(540, 960);
        _host.Pointer.MoveTo(546, 960);
        _host.Step();
        Assert.DoesNotContain("begin-drag", log.Events);

        _host.Pointer.MoveTo(552, 960); // 12 px from the press: past the 10 px threshold
        _host.Step();
        _host.Pointer.MoveTo(572, 970);
        _host.Step();
        _host.Step(); // resting: no drag event
        _host.Release();

        Assert.Equal(["enter", "down", "begin-drag", "drag", "drag", "up", "click", "end-drag", "exit"], log.Events);
        Assert.Equal(new Vector2(552, 960), log.Drags[0].Position);
        Assert.Equal(new Vector2(6, 0), log.Drags[0].Delta);
        Assert.Equal(new Vector2(20, 10), log.Drags[1].Delta);
        Assert.Equal(new Vector2(540, 960), log.Drags[1].PressPosition);
    }

    [Fact]
    public void Losing_focus_mid_drag_ends_it_without_a_click()
    {
        var log = Logged("Pad", Vector2.Zero, new Vector2(600, 600));
        _host.Press(540, 960);
        _host.Drag(new Vector2(600, 960), frames: 2);
        _host.Runtime.NotifyFocus(false);
        _host.Step();
        _host.Runtime.NotifyFocus(true);
        _host.Release();

        Assert.Equal(["enter", "down", "begin-drag", "drag", "drag", "up-cancelled", "end-drag", "exit"], log.Events);
    }

    [Fact]
    public void Dragging_a_scroll_view_under_a_button_ends_the_press_without_a_click()
    {
        var view = UiBuild.Image(_canvas, "View", Vector2.Zero, new Vector2(800, 400));
        view.Node.AddComponent<UiMask>();
        var scroll = view.Node.AddComponent<UiScrollView>();
        scroll.Movement = UiScrollMovement.Unrestricted;
        var content = UiBuild.Rect(view, "Content", Vector2.Zero, new Vector2(2000, 400));
        scroll.Content = content;
        var button = UiBuild.Button(content, "Card", Vector2.Zero, new Vector2(200, 200));
        var clicks = 0;
        button.Clicked += () => clicks++;

        _host.PressOn(button.Node.GetComponent<UiRect>()!);
        Assert.True(button.IsPressed);
        _host.Drag(new Vector2(400, 960), frames: 4);
        Assert.False(button.IsPressed);
        _host.Release();
        Assert.Equal(0, clicks);
        Assert.Equal(new Vector2(-140, 0), content.AnchoredPosition);

        _host.TapOn(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_fires_nothing_and_leaves_the_press_to_its_parent()
    {
        var card = UiBuild.Image(_canvas, "Card", Vector2.Zero, new Vector2(600, 600)).Node.AddComponent<ClickCounter>();
        var button = UiBuild.Button(card, "Start", Vector2.Zero, new Vector2(200, 200));
        var clicks = 0;
        button.Clicked += () => clicks++;

        button.Interactable = false;
        _host.TapOn(button);
        Assert.Equal((0, 1), (clicks, card.Clicks));
        Assert.False(button.Click());

        button.Interactable = true;
        var group = card.Node.AddComponent<UiGroup>();
        group.Interactable = false;
        _host.TapOn(button);
        Assert.Equal((0, 2), (clicks, card.Clicks));

        group.Interactable = true;
        _host.TapOn(button);
        Assert.Equal((1, 2), (clicks, card.Clicks));
    }

    public static TheoryData<string> WaysToShowAButton => new()
    {
        "its node activated",
        "its panel activated",
        "made interactable",
        "its group made interactable",
        "its group switched off",
    };

    /// <summary>
    /// A button shown between frames N and N+1 is drawn at the end of N+1; a press the next frame
    /// (N+1) carries input from before that picture. Only a press from N+2 on was aimed at it.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToShowAButton))]
    public void A_press_that_began_before_a_button_was_on_screen_or_in_the_frame_after_does_not_press_it(string way)
    {
        var (button, show) = ButtonShownBy(way);
        var clicks = 0;
        button.Clicked += () => clicks++;
        void Show(bool shown) => show(shown);

        void HideAWhile()
        {
            Show(false);
            _host.Step(3);
        }

        void HoldAndLift()
        {
            _host.Step(30);
            _host.Release();
        }

        // Held from before it showed, lifted over it long after.
        HideAWhile();
        _host.Press(540, 960);
        Show(true);
        HoldAndLift();
        Assert.Equal(0, clicks);

        // Pressed in the first frame after it showed.
        HideAWhile();
        Show(true);
        _host.Press(540, 960);
        Assert.False(button.IsPressed);
        HoldAndLift();
        Assert.Equal(0, clicks);

        // Pressed on it, hidden and shown again under the finger: the lift does not press what came back.
        _host.Press(540, 960);
        Assert.True(button.IsPressed);
        Show(false);
        _host.Step();
        Show(true);
        HoldAndLift();
        Assert.Equal(0, clicks);

        // One frame on screen is enough.
        HideAWhile();
        Show(true);
        Assert.False(button.TakesPressNextFrame);
        _host.Step();
        Assert.True(button.TakesPressNextFrame);
        _host.Tap(540, 960);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A window that runs frames faster than it shows them (a loading screen drawn as fast as the
    /// machine can): a button that appears while the frames are not shown is first on screen in the
    /// next frame the window shows, so a press before that was not aimed at it.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToShowAButton))]
    public void A_button_that_appears_in_a_frame_not_shown_takes_a_press_only_after_a_shown_frame_drew_it(string way)
    {
        var (button, show) = ButtonShownBy(way);
        var clicks = 0;
        button.Clicked += () => clicks++;
        void RunNotShown(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _host.Runtime.RunFrame(HeadlessHost.FrameSeconds / 20);
                _host.Runtime.FrameNotShown();
            }
        }

        void Click()
        {
            _host.Pointer.Press(540, 960);
            RunNotShown(1);
            _host.Pointer.Release();
            RunNotShown(2);
        }

        show(false);
        _host.Step(3);
        show(true);
        RunNotShown(3);
        Assert.False(button.TakesPressNextFrame);
        Click();
        Assert.Equal(0, clicks);

        // The shown frame draws it: a press from the frame after is taken, as for a button shown
        // between two frames that were both on screen.
        _host.Step();
        Assert.True(button.TakesPressNextFrame);
        Click();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The loading screen's case as the game meets it: the button is made visible by the game's own
    /// update inside a frame the window does not show. The next shown frame is the first to draw
    /// it, so a press in the frame right after that one came from before the picture; a press in
    /// the frame after next is taken.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToShowAButton))]
    public void A_button_made_visible_during_a_frame_not_shown_takes_a_press_from_the_second_frame_after_the_next_shown_one(string way)
    {
        var (button, show) = ButtonShownBy(way);
        var clicks = 0;
        button.Clicked += () => clicks++;
        var showInUpdate = false;
        using var update = _host.Runtime.AddPhaseHandler(FramePhase.Update, () =>
        {
            if (showInUpdate)
            {
                showInUpdate = false;
                show(true);
            }
        });

        void ShowDuringAFrameNotShown()
        {
            show(false);
            _host.Step(3);
            showInUpdate = true;
            _host.Runtime.RunFrame(HeadlessHost.FrameSeconds / 20);
            _host.Runtime.FrameNotShown();
            Assert.False(showInUpdate);
        }

        // Pressed in the frame right after the shown frame that first drew it.
        ShowDuringAFrameNotShown();
        _host.Step();
        Assert.False(button.TakesPressNextFrame);
        _host.Tap(540, 960);
        Assert.Equal(0, clicks);

        // Pressed in the frame after next.
        ShowDuringAFrameNotShown();
        _host.Step(2);
        Assert.True(button.TakesPressNextFrame);
        _host.Tap(540, 960);
        Assert.Equal(1, clicks);
    }

    /// <summary>A button on a panel with a group, and what makes it show (true) or go (false) the given way.</summary>
    private (UiButton Button, Action<bool> Show) ButtonShownBy(string way)
    {
        var panel = UiBuild.Rect(_canvas, "Panel", Vector2.Zero, new Vector2(600, 600));
        var group = panel.Node.AddComponent<UiGroup>();
        var button = UiBuild.Button(panel, "Option", Vector2.Zero, new Vector2(400, 200));
        return (button, shown =>
        {
            switch (way)
            {
                case "its node activated":
                    button.Node.SetActive(shown);
                    break;
                case "its panel activated":
                    panel.Node.SetActive(shown);
                    break;
                case "made interactable":
                    button.Interactable = shown;
                    break;
                case "its group made interactable":
                    group.Interactable = shown;
                    break;
                default:
                    group.Interactable = false;
                    group.Enabled = !shown;
                    break;
            }
        });
    }

    [Fact]
    public void A_button_disabled_mid_press_fires_no_click_but_still_lets_go()
    {
        var button = UiBuild.Button(_canvas, "Claim", Vector2.Zero, new Vector2(200, 200));
        var clicks = 0;
        button.Clicked += () => clicks++;
        _host.PressOn(button.Node.GetComponent<UiRect>()!);
        button.Interactable = false; // an ad request made the panel's buttons unclickable
        _host.Release();
        button.Interactable = true;

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(button.Tint.Normal, button.CurrentTint);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_the_new_state()
    {
        var image = UiBuild.Image(_canvas, "Music", Vector2.Zero, new Vector2(120, 60));
        var check = UiBuild.Image(image, "Check", Vector2.Zero, new Vector2(40, 40));
        var toggle = image.Node.AddComponent<UiToggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;

        _host.TapOn(toggle);
        Assert.False(toggle.IsOn);
        Assert.False(check.Node.ActiveSelf);
        _host.TapOn(toggle);
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], seen);
        Assert.False(check.Node.ActiveSelf);
    }

    [Fact]
    public void The_event_system_can_be_switched_off_and_cancels_the_press_in_progress()
    {
        var log = Logged("Pad", Vector2.Zero);
        var events = _host.Runtime.GetModule<UiEvents>();
        _host.Press(540, 960);
        events.Enabled = false;
        _host.Release();
        _host.Tap(540, 960);
        Assert.Equal(["enter", "down", "up-cancelled", "exit"], log.Events);
    }
}
