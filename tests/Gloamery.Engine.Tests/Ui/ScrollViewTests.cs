/*
 * Drives a horizontal scroll view with simulated presses and drags, then checks where its content
 * ends up. The constructor builds a 600 wide masked view on a canvas, with 1800 wide content
 * inside it and an event log on the same node. Each test moves the finger through the host and
 * reads the content's anchored position, which builds up from one gesture to the next within a
 * test.
 */
using System.Numerics;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Ui;

public sealed class ScrollViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiScrollView _scroll;
    private readonly UiRect _content;
    private readonly EventLog _log;

    public ScrollViewTests()
    {
        var canvas = UiBuild.Canvas();
        var view = UiBuild.Image(canvas, "View", Vector2.Zero, new Vector2(600, 300));
        view.Node.AddComponent<UiMask>();
        _scroll = view.Node.AddComponent<UiScrollView>();
        _log = view.Node.AddComponent<EventLog>();
        // Anchor and pivot both sit at the left middle, so X = 0 means the left edges meet and X =
        // 600 - 1800 = -1200 means the right edges meet.
        _content = UiBuild.Rect(view, "Content", Vector2.Zero, new Vector2(1800, 300), anchor: new Vector2(0, 0.5f));
        _content.Pivot = new Vector2(0, 0.5f);
        _scroll.Content = _content;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_content_follows_the_finger_on_the_scrolling_axis_only()
    {
        _host.Press(700, 960);
        // The finger moves by (-200, +40), and the 40 upwards must not reach the content.
        _host.Drag(new Vector2(500, 1000), frames: 4);
        Assert.Equal(new Vector2(-200, 0), _content.AnchoredPosition);
        _host.Release();
        Assert.Equal(new Vector2(-200, 0), _content.AnchoredPosition);
        Assert.Equal(["begin-drag", "drag", "drag", "drag", "drag", "end-drag"], _log.Events.Where(e => e.Contains("drag", StringComparison.Ordinal)));
    }

    [Fact]
    public void Clamped_content_stays_over_the_viewport()
    {
        _host.Press(500, 960);
        _host.Drag(new Vector2(800, 960), frames: 3);
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
        // The finger ends 1300 left of the press point, past the 1200 the content can travel, so
        // the clamp decides the result.
        _host.Drag(new Vector2(-800, 960), frames: 6);
        Assert.Equal(new Vector2(-1200, 0), _content.AnchoredPosition);
        _host.Release();

        _scroll.Movement = UiScrollMovement.Unrestricted;
        _host.Press(500, 960);
        _host.Drag(new Vector2(600, 960), frames: 2);
        Assert.Equal(new Vector2(-1100, 0), _content.AnchoredPosition);
    }

    [Fact]
    public void Without_inertia_the_content_stops_at_the_lift_and_with_it_glides_and_slows()
    {
        _host.Press(800, 960);
        _host.Drag(new Vector2(700, 960), frames: 5);
        _host.Release();
        _host.Step(10);
        Assert.Equal(new Vector2(-100, 0), _content.AnchoredPosition);

        _scroll.Inertia = true;
        _host.Press(800, 960);
        _host.Drag(new Vector2(700, 960), frames: 5);
        _host.Release();
        var afterLift = _content.AnchoredPosition.X;
        _host.Step(5);
        var early = _content.AnchoredPosition.X;
        _host.Step(60);
        var late = _content.AnchoredPosition.X;
        // Both measured glides last five frames, so their distances compare directly as speeds.
        _host.Step(5);
        Assert.True(early < afterLift, "it glides on in the drag's direction");
        Assert.True(afterLift - early > late - _content.AnchoredPosition.X, "it slows down");
    }
}
