/*
 * Checks how tweens count passes and which clock they follow. The first tests compare loop styles
 * at chosen times; the others cover game time against real time, delays, pausing and update
 * callbacks. Linear easing is used where a position in mid-flight is checked, so that it follows
 * directly from the time played.
 */
using System.Numerics;
using Gloamery.Engine.Motion;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

public sealed class LoopAndClockTests : MotionFixture
{
    /// <summary>
    /// Each pass covers 2 units in 1 s. At 2.75 s Restart is at 0.75 × 2 = 1.5, at 1.75 s Yoyo has
    /// come back to 0.5, and at 2.5 s Incremental has 2 × 2 + 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(LoopStyle.Restart, 1.5, 1f)]
    [InlineData(LoopStyle.Restart, 2.75, 1.5f)]
    [InlineData(LoopStyle.Yoyo, 1.5, 1f)]
    [InlineData(LoopStyle.Yoyo, 1.75, 0.5f)]
    [InlineData(LoopStyle.Yoyo, 3.0, 2f)]
    [InlineData(LoopStyle.Incremental, 1.5, 3f)]
    [InlineData(LoopStyle.Incremental, 2.5, 5f)]
    [InlineData(LoopStyle.Incremental, 3.0, 6f)]
    public void Loop_styles_over_three_passes(LoopStyle style, double seconds, float expectedX)
    {
        var t = Node().Transform;
        var looped = 0;
        var tween = t.MoveTo(new Vector3(2, 0, 0), 1f).WithEase(Ease.Linear).WithLoops(3, style).WhenLooped(() => looped++);
        Seconds(seconds);
        Near(expectedX, t.Position.X);
        // The end of the last pass counts as well, so 3.0 s gives 3 calls.
        Assert.Equal((int)Math.Floor(seconds + 1e-9), looped);
        Assert.Equal(seconds < 3.0, tween.IsAlive);
    }

    [Fact]
    public void Endless_yoyo_keeps_going()
    {
        var t = Node().Transform;
        var tween = t.ScaleTo(1.2f, 1f).WithEase(Ease.Linear).WithLoops(-1, LoopStyle.Yoyo);
        Seconds(101.5);
        Assert.True(tween.IsAlive);
        // 101 full passes are done, so the 102nd is a way back from 1.2 to 1, and half of it gives
        // 1.1.
        Near(1.1f, t.LocalScale.X);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_real_time_ones()
    {
        var scaled = Node("scaled").Transform;
        var real = Node("real").Transform;
        var scaledTween = scaled.MoveTo(new Vector3(1, 0, 0), 1f).WithEase(Ease.Linear);
        var updates = 0;
        scaledTween.WhenUpdated(() => updates++);
        real.MoveTo(new Vector3(1, 0, 0), 1f).WithEase(Ease.Linear).InRealTime();
        Seconds(0.25);
        GamePause.Take("Test", stopAudio: false);
        var updatesBefore = updates;
        Seconds(0.5);
        Near(0.25f, scaled.Position.X);
        // The real-time tween moves on through the pause: 0.25 + 0.5 = 0.75. The other resumes at
        // 0.25 after the release and needs the full 0.75 s.
        Near(0.75f, real.Position.X);
        Assert.Equal(updatesBefore, updates); // a frozen tween reports no updates
        GamePause.Release("Test");
        Seconds(0.75);
        Near(1f, scaled.Position.X);
        Assert.False(scaledTween.IsAlive);
    }

    [Fact]
    public void Delays_wait_in_game_time_and_pause_stops_the_clock()
    {
        var t = Node().Transform;
        var played = 0;
        var tween = t.MoveTo(new Vector3(1, 0, 0), 1f).WithEase(Ease.Linear).WithDelay(0.5f).WhenPlayed(() => played++);
        Seconds(0.5);
        Assert.Equal(1, played);
        Near(0f, t.Position.X);
        Seconds(0.5);
        tween.Pause();
        Seconds(2);
        Near(0.5f, t.Position.X);
        tween.Play();
        // WhenPlayed fires when the delay ends and again on resuming, within the Play call itself.
        Assert.Equal(2, played);
        Seconds(0.5);
        Near(1f, t.Position.X);
    }

    [Fact]
    public void Update_callbacks_run_once_per_frame_while_moving()
    {
        var t = Node().Transform;
        var spins = 0;
        t.MoveYTo(2f, 1.5f).WithEase(Ease.OutSine).WhenUpdated(() =>
        {
            spins++;
            t.Rotate(new Vector3(0, 0, 50));
        });
        Seconds(1.5);
        // 1.5 s at 60 frames per second, with the final frame included. Turning the node inside
        // the callback must not disturb its move.
        Assert.Equal(90, spins);
        Near(2f, t.Position.Y);
    }
}
