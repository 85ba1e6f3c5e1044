using System.Numerics;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Input;

public sealed class PolledMouseFingerTests : IDisposable
{
    // A landscape window: the 1080 × 1920 reference shows at scale 0.5 between 250 px bars.
    private readonly HeadlessHost _host = new(new EngineOptions { WindowWidth = 1040, WindowHeight = 960 });
    private readonly PolledMouseFinger _finger;
    private readonly List<PointerEvent> _events = new();

    public PolledMouseFingerTests() => _finger = new PolledMouseFinger(_host.Runtime.Screen);

    public void Dispose() => _host.Dispose();

    private void Poll(float x, float y, bool held, bool pressed = false, bool focused = true) =>
        _finger.Poll(new Vector2(x, y), held, pressed, focused, _events);

    [Fact]
    public void Press_drag_and_release_inside_the_window_map_to_reference_pixels()
    {
        Poll(520, 480, held: true, pressed: true);
        Poll(520, 480, held: true);
        Poll(530, 470, held: true);
        Poll(530, 470, held: false);

        Assert.Equal(
            [
                new PointerEvent(PointerEventKind.Down, new Vector2(540, 960)),
                new PointerEvent(PointerEventKind.Move, new Vector2(560, 980)),
                new PointerEvent(PointerEventKind.Up, new Vector2(560, 980)),
            ],
            _events);
    }

    [Theory]
    [InlineData(-5f, 100f, true)] // released left of the window: cancelled
    [InlineData(100f, 2000f, true)]
    [InlineData(100f, 100f, false)] // focus lost while held: cancelled at the last position
    public void Releasing_outside_the_window_or_losing_focus_cancels(float x, float y, bool focused)
    {
        Poll(400, 400, held: true, pressed: true);
        Poll(x, y, held: !focused, focused: focused);
        if (focused)
        {
            Poll(x, y, held: false);
        }

        Assert.Equal(PointerEventKind.Cancel, _events[^1].Kind);
        Assert.DoesNotContain(_events, e => e.Kind == PointerEventKind.Up);
        Assert.False(_finger.IsDown);
    }

    [Fact]
    public void A_press_outside_the_window_or_moves_without_the_button_give_nothing()
    {
        Poll(-10, 10, held: true, pressed: true);
        Poll(10, 10, held: true);
        Poll(20, 20, held: false);
        Assert.Empty(_events);
    }

    public static TheoryData<string, bool[], bool, PointerEventKind[]> ButtonEvents => new()
    {
        // a click between two reads: the polled state saw nothing, the events saw both edges
        { "quick click", [true, false], false, [PointerEventKind.Down, PointerEventKind.Up] },
        { "two quick clicks", [true, false, true, false], false, [PointerEventKind.Down, PointerEventKind.Up, PointerEventKind.Down, PointerEventKind.Up] },
        { "press still held", [true], true, [PointerEventKind.Down] },
        { "release with no press", [false], false, [] },
    };

    [Theory]
    [MemberData(nameof(ButtonEvents))]
    public void Button_events_between_two_reads_each_count(string why, bool[] changes, bool held, PointerEventKind[] expected)
    {
        _finger.Poll(new Vector2(520, 480), held, pressed: false, focused: true, changes, _events);

        Assert.True(expected.SequenceEqual(_events.Select(e => e.Kind)), why);
        Assert.All(_events, e => Assert.Equal(new Vector2(540, 960), e.Position));
        Assert.Equal(held, _finger.IsDown);
    }

    [Fact]
    public void A_quick_click_between_two_reads_clicks_a_button()
    {
        var clicks = 0;
        var button = Ui.UiBuild.Button(Ui.UiBuild.Canvas(), "Button", Vector2.Zero, new Vector2(400, 400));
        button.Clicked += () => clicks++;
        _host.Step(); // the button on screen before the click
        _host.Runtime.PointerDevice = new EventDevice(_finger, [true, false]);

        // The touch begins in the first frame and ends in the next, so nobody misses either edge.
        _host.Step(2);

        Assert.Equal(1, clicks);
    }

    // A window backend's mouse as the engine reads it: one read a frame with the button's events.
    private sealed class EventDevice(PolledMouseFinger finger, bool[] changes) : IPointerDevice
    {
        private bool[] _pending = changes;

        public void Drain(List<PointerEvent> into)
        {
            finger.Poll(new Vector2(520, 480), held: false, pressed: false, focused: true, _pending, into);
            _pending = [];
        }
    }
}
