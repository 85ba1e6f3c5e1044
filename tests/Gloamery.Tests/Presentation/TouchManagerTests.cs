/*
 * Drives a TouchManager with a simulated pointer and checks which touch events it raises, in what
 * order and with what positions. The constructor adds the manager to a scene and records each
 * event in _events; the tests then press, move, release and step frames through the world's host.
 * Setting isActive to false and back covers touches that start or end while the manager is
 * suspended.
 */
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Presentation;

/// <summary>The single-touch record and its events, through moves, rests, suspension and resume.</summary>
public sealed class TouchManagerTests : IDisposable
{
    private readonly PresentationWorld _w = new();
    /// <summary>
    /// Each entry has to keep the touch as it was at its event: the drag test reads a delta of (30,
    /// 60) from one entry and zero from the next.
    /// </summary>
    private readonly List<(string Kind, TouchInput Touch)> _events = new();
    private readonly TouchManager _touch;

    public TouchManagerTests()
    {
        _touch = new SceneNode("Touch").AddComponent<TouchManager>();
        _touch.onTouchBegan += t => _events.Add(("began", t));
        _touch.onTouchMoved += t => _events.Add(("moved", t));
        _touch.onTouchEnded += t => _events.Add(("ended", t));
    }

    public void Dispose() => _w.Dispose();

    private IEnumerable<string> Kinds => _events.Select(e => e.Kind);

    [Fact]
    public void A_drag_begins_moves_with_frame_deltas_rests_with_zero_deltas_and_ends()
    {
        _w.Host.Press(100, 200);
        _w.Host.Pointer.MoveTo(130, 260);
        _w.Host.Step();
        // With the pointer at rest, a held touch still raises "moved" for the frame, with a zero
        // delta.
        _w.Host.Step();
        _w.Host.Release();

        Assert.Equal(["began", "moved", "moved", "ended"], Kinds);
        var moved = _events[1].Touch;
        Assert.Equal(new Vector2(100, 200), moved.FirstScreenPosition);
        Assert.Equal(new Vector2(130, 260), moved.ScreenPosition);
        Assert.Equal(new Vector2(30, 60), moved.DeltaScreenPosition);
        Assert.Equal(Vector2.Zero, _events[2].Touch.DeltaScreenPosition);
        Assert.Equal(TouchInput.TouchPhase.Ended, _events[3].Touch.Phase);
        Assert.Equal(new Vector2(130, 260), _events[3].Touch.ScreenPosition);
    }

    [Fact]
    public void A_new_touch_begins_with_the_earlier_moves_deltas_kept()
    {
        _w.Host.Press(0, 0);
        _w.Host.Drag(new Vector2(40, 0), 1);
        _w.Host.Release();
        // Emptied so that index 0 is the start of the second touch.
        _events.Clear();
        _w.Host.Press(500, 500);
        Assert.Equal("began", _events[0].Kind);
        // The delta still comes from the finished drag; only the first position is renewed when a
        // touch begins.
        Assert.Equal(new Vector2(40, 0), _events[0].Touch.DeltaScreenPosition);
        Assert.Equal(new Vector2(500, 500), _events[0].Touch.FirstScreenPosition);
    }

    [Fact]
    public void A_touch_that_ended_while_suspended_raises_no_end_and_nothing_is_raised_meanwhile()
    {
        _w.Host.Press(10, 10);
        _touch.isActive = false;
        _w.Host.Drag(new Vector2(300, 300), 5);
        _w.Host.Release();
        _w.Host.Step();
        _touch.isActive = true;
        _w.Host.Step(3);
        Assert.Equal(["began"], Kinds);
        // The release went unseen, so on resume the record is simply reset, without an "ended"
        // event.
        Assert.Equal(TouchInput.TouchPhase.NotActive, _touch._touch.Phase);
    }

    [Fact]
    public void A_touch_that_began_while_suspended_counts_as_new_on_resume_with_no_stale_delta()
    {
        _w.Host.Press(10, 10);
        _w.Host.Release();
        _touch.isActive = false;
        _w.Host.Press(800, 900);
        _w.Host.Step();
        _touch.isActive = true;
        // The pointer is still down on resume, so this frame raises "began" at (800, 900) and no
        // "moved".
        _w.Host.Step();
        _w.Host.Pointer.MoveTo(805, 900);
        _w.Host.Step();

        Assert.Equal(["began", "ended", "began", "moved"], Kinds);
        Assert.Equal(new Vector2(800, 900), _events[2].Touch.FirstScreenPosition);
        // Measured from the resumed touch, 805 - 800 = 5; measured from the old press at (10, 10)
        // it would be (795, 890).
        Assert.Equal(new Vector2(5, 0), _events[3].Touch.DeltaScreenPosition);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var second = new SceneNode("Touch 2").AddComponent<TouchManager>();
        _w.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(_touch, TouchManager.Instance);
    }
}
