/*
 * Checks how pointer input becomes per-frame touch phases, read through the static Touches. Calls
 * on _host.Pointer take effect at the next Step, whereas _host.Press and _host.Release advance the
 * frame themselves, so their result can be read at once. The tests follow a touch from Began to
 * None, show that fast taps are spread over frames so that no phase is lost, and cover cancelling
 * by focus loss or by the device.
 */
using System.Numerics;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Input;

public sealed class TouchTrackerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TouchTrackerTests() => _host.Runtime.GetModule<TouchTracker>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_touch_goes_through_began_moved_stationary_and_ended_with_per_frame_deltas()
    {
        var seen = new List<(FingerPhase Phase, Vector2 Position, Vector2 Delta)>();
        // Samples the current frame only, so it must run once after each frame advance to catch
        // each phase.
        void Record() => seen.Add((Touches.Primary.Phase, Touches.Primary.Position, Touches.Primary.Delta));

        _host.Press(100, 200);
        Record();
        _host.Pointer.MoveTo(130, 240);
        _host.Step();
        Record();
        _host.Step();
        Record();
        // The move and the release fall in the same frame: they give one Ended sample that carries
        // the delta, (140, 250) - (130, 240) = (10, 10), with no Moved before it.
        _host.Pointer.MoveTo(140, 250);
        _host.Release();
        Record();
        _host.Step();
        Record();

        Assert.Equal(
            [
                (FingerPhase.Began, new Vector2(100, 200), Vector2.Zero),
                (FingerPhase.Moved, new Vector2(130, 240), new Vector2(30, 40)),
                (FingerPhase.Stationary, new Vector2(130, 240), Vector2.Zero),
                (FingerPhase.Ended, new Vector2(140, 250), new Vector2(10, 10)),
                (FingerPhase.None, new Vector2(140, 250), Vector2.Zero),
            ],
            seen);
        Assert.Equal(new Vector2(100, 200), Touches.Primary.StartPosition);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_shows_began_then_ended_on_the_next_frame()
    {
        _host.Pointer.Press(10, 20);
        _host.Pointer.Release();
        _host.Step();
        Assert.Equal(FingerPhase.Began, Touches.Primary.Phase);
        Assert.Equal(1, Touches.Count);
        _host.Step();
        // The release came before the first step but is held back a frame, so code that looks once
        // a frame sees both edges.
        Assert.Equal(FingerPhase.Ended, Touches.Primary.Phase);
        Assert.Equal(1, Touches.Count);
        _host.Step();
        Assert.Equal(0, Touches.Count);
    }

    [Fact]
    public void Two_taps_within_one_frame_are_spread_over_four_frames()
    {
        _host.Pointer.Press(10, 20);
        _host.Pointer.Release();
        _host.Pointer.Press(50, 60);
        _host.Pointer.Release();
        var phases = new List<FingerPhase>();
        // Two taps make four edges, one for each frame; the fifth step shows that nothing is left
        // over.
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            phases.Add(Touches.Primary.Phase);
        }

        Assert.Equal([FingerPhase.Began, FingerPhase.Ended, FingerPhase.Began, FingerPhase.Ended, FingerPhase.None], phases);
    }

    [Fact]
    public void Losing_focus_cancels_the_touch_and_the_late_release_is_ignored()
    {
        _host.Press(300, 300);
        _host.Runtime.NotifyFocus(false);
        _host.Step();
        Assert.Equal(FingerPhase.Cancelled, Touches.Primary.Phase);
        Assert.False(Touches.IsDown);

        _host.Runtime.NotifyFocus(true);
        // The touch has already ended as cancelled, so this release must not produce Ended; the
        // press after it starts a new touch.
        _host.Release();
        Assert.Equal(FingerPhase.None, Touches.Primary.Phase);
        _host.Press(5, 5);
        Assert.Equal(FingerPhase.Began, Touches.Primary.Phase);
    }

    [Fact]
    public void A_device_cancel_ends_the_touch_as_cancelled()
    {
        _host.Press(300, 300);
        _host.Pointer.Cancel();
        _host.Step();
        Assert.Equal(FingerPhase.Cancelled, Touches.Primary.Phase);
        Assert.Equal(new Vector2(300, 300), Touches.Primary.Position);
    }

    [Fact]
    public void A_resting_finger_stays_stationary_frame_after_frame()
    {
        _host.Press(1, 1);
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            Assert.Equal(FingerPhase.Stationary, Touches.Primary.Phase);
            Assert.Equal(Vector2.Zero, Touches.Primary.Delta);
        }
    }
}
