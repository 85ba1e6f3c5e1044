/*
 * Plays four target games without a screen and checks where their windows open, where movement
 * clamps and what stays finished. Tests create a MiniGamePlayer, usually through a helper that
 * brings the game to the phase under test, then feed it finger movement one frame at a time with
 * Reports. TargetGameBots answers questions about the level and drags until a condition changes.
 * Most assertions rest on exact pixel distances, so the number and size of the reports matter as
 * much as their sum.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Ui;
using Gloamery.Engine.Video;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// The lock pick, the camera room, the library's shelf and the talking board on their gallery levels:
/// the target windows and their borders, clamps, hints, and what stays put once it is done.
/// </summary>
public sealed class TargetGameTests
{
    /// <summary>
    /// Scrubs start here. What counts is the distance moved from this point, where 700 pixels cover
    /// the whole bar.
    /// </summary>
    private static readonly Vector2 Left = new(100, 700);

    /// <summary>Presses at the left of the screen and moves the finger by each step, one report per step.</summary>
    private static void Reports(MiniGamePlayer p, params float[] steps)
    {
        // The finger must already be down, as nothing here presses it. Steps are relative to the
        // pointer's present place, and each gets its own frame, so the game sees separate
        // movements and not their sum.
        foreach (var dx in steps)
        {
            p.Host.Pointer.MoveTo(p.Host.Pointer.Position + new Vector2(dx, 0));
            p.Host.Step();
        }
    }

    /// <summary>
    /// Returns with the finger still held at Left: the tap puts the pick in and the following press
    /// begins the drag. The caller disposes the player.
    /// </summary>
    private static MiniGamePlayer LockInScrubPhase()
    {
        var p = new MiniGamePlayer("LockpickGame").Begin();
        p.Tap(new Vector2(540, 960));
        p.Press(Left);
        return p;
    }

    private static float MarkerX(MiniGamePlayer p) => p.ScreenOfUi("Marker").X;

    // The window is open and computed in single precision, as the game computes it: 0.7f - 0.1f is
    // 0.59999996f, so a value of exactly 0.6f (420 / 700) opens the lock; 0.7f + 0.1f is exactly 0.8f,
    // so 0.8f (560 / 700) does not. A report that jumps across the window opens nothing.
    [Theory]
    [InlineData(new[] { 420f }, true)]
    [InlineData(new[] { 419f }, false)]
    [InlineData(new[] { 560f }, false)]
    [InlineData(new[] { 559f }, true)]
    [InlineData(new[] { 600f }, false)]
    [InlineData(new[] { 600f, -60f }, true)]
    [InlineData(new[] { 200f, 200f, 100f }, true)]
    public void The_lock_opens_only_inside_its_window(float[] steps, bool opens)
    {
        using var p = LockInScrubPhase();
        Reports(p, steps);
        // Traced for 600 then -60: 600 / 700 is 0.857, past the window, and 540 / 700 is 0.771,
        // inside it, so the second report opens the lock. For 200, 200, 100 the value goes 0.286,
        // 0.571, 0.714 and opens at the last.
        Assert.Equal(opens ? "Won" : "Play", p.Stage);
        Assert.Equal(!opens, p.Shows("Lock Canvas"));
        Assert.Equal(!opens, p.Shows("Lock Pick"));
    }

    [Fact]
    public void The_pick_clamps_at_both_ends_and_keeps_its_place_between_drags()
    {
        using var p = LockInScrubPhase();
        var start = p.ScreenOfUi("Bar Start").X;
        var end = p.ScreenOfUi("Bar End").X;

        Reports(p, -200f);
        Assert.Equal(start, MarkerX(p));
        // One report carries the pick from 0 to the far end, right over the window, and the stage
        // must still be Play.
        Reports(p, 1000f);
        Assert.Equal(end, MarkerX(p));
        Assert.Equal("Play", p.Stage);
        p.Release();

        // From 1 (not from 1.43): 230 pixels back is 0.67.
        p.Press(Left);
        // This leaves the pick at 600 / 700, or 0.857, still above the window, so the marker can
        // be checked before the next report wins.
        Reports(p, -100f);
        Assert.Equal(end - ((end - start) * 100f / 700f), MarkerX(p), 2);
        Reports(p, -130f);
        Assert.Equal("Won", p.Stage);
    }

    [Fact]
    public void The_first_tap_puts_the_pick_in_anywhere_and_only_the_next_touch_hides_the_drag_hint()
    {
        using var p = new MiniGamePlayer("LockpickGame").Begin();
        Assert.True(p.Shows("Tap Ring"));
        Assert.False(p.Shows("Lock Pick"));

        p.Tap(new Vector2(1000, 80));
        Assert.True(p.Shows("Lock Pick"));
        Assert.False(p.Shows("Tap Ring"));
        Assert.True(p.Shows("Drag Hint"));

        var pick = p.Find<ClipAnimator>("Lock Pick");
        p.Press(Left);
        Assert.False(p.Shows("Drag Hint"));
        // Two reports without movement show that the parameter stays at 1 under a resting finger.
        // Lifting the finger, not stopping it, brings it back to 0.
        Reports(p, 0f, 0f);
        Assert.Equal(1f, pick.GetFloat(LockpickGame.PickParameter));
        p.Release();
        Assert.Equal(0f, pick.GetFloat(LockpickGame.PickParameter));
        Assert.Null(p.LevelWon);
    }

    // ---------------------------------------------------------------- the camera room

    private static MiniGamePlayer CameraRoom(float? targetTime = null, int ghostType = 0)
    {
        // The ghost type is static state, so it is set for every camera room, the default
        // included. A value left by another test then cannot decide which recording appears.
        var p = new MiniGamePlayer("FindGhostInCamera", () => DataManager.GhostType = ghostType);
        if (targetTime is { } t)
        {
            // The target is replaced before Begin, so the game is played with it from the start.
            // Null keeps the level's own value.
            p.Find<FindGhostInCamera>("Find The Ghost").targetTime = t;
        }

        p.Begin();
        return p;
    }

    /// <summary>
    /// The bot finds the monitor by its motion, so no test depends on which number holds the right
    /// one.
    /// </summary>
    private static void ChooseMonitor(MiniGamePlayer p, bool right) =>
        p.Tap(p.ScreenOf(p.Node(TargetGameBots.MonitorWithMotion(p, right)).Transform.Position));

    /// <summary>
    /// The range 0 to 1 covers 120 minutes from 10:00. 0.25 is 30 minutes, and 0.999 is 119.88
    /// minutes, which is cut down and not rounded, giving 11:59.
    /// </summary>
    [Theory]
    [InlineData(0f, "10:00")]
    [InlineData(0.25f, "10:30")]
    [InlineData(0.5f, "11:00")]
    [InlineData(0.999f, "11:59")]
    [InlineData(1f, "12:00")]
    public void The_recording_clock_reads_ten_to_twelve(float value, string clock) => Assert.Equal(clock, FindGhostInCamera.ClockAt(value));

    [Fact]
    public void A_wrong_monitor_pulses_then_fails_the_game_at_once()
    {
        using var p = CameraRoom();
        var pulses = p.Haptics.Total;
        Assert.True(p.Shows("Monitor 1/Glow"));

        // This tap lands 0.6 below the monitor's centre and must choose nothing. The single extra
        // pulse asserted later covers both taps, so it also proves that this one was silent.
        p.Tap(p.ScreenOf(p.Node("Monitor 3").Transform.Position - new Vector3(0, 0.6f, 0)));
        Assert.Equal("Play", p.Stage);
        ChooseMonitor(p, right: false);

        Assert.Equal("Lost", p.Stage);
        Assert.Equal(pulses + 1, p.Haptics.Total);
        Assert.False(p.Shows("Camera Canvas"));
        Assert.All(Enumerable.Range(1, 4), k => Assert.False(p.Shows($"Monitor {k}/Glow")));
    }

    // The scrub window is open too, with borders computed as the game computes them: targetTime - 0.09f
    // and targetTime + 0.09f in single precision. 0.62f - 0.09f is exactly 371 / 700 (0.53f); for a
    // target of 0.69f, 0.69f - 0.09f is 420 / 700 (0.6f) and 0.69f + 0.09f is 546 / 700 (0.78f).
    [Theory]
    [InlineData(0.62f, new[] { 371f }, false)]
    [InlineData(0.62f, new[] { 372f }, true)]
    [InlineData(0.69f, new[] { 420f }, false)]
    [InlineData(0.69f, new[] { 546f }, false)]
    [InlineData(0.69f, new[] { 546f, -1f }, true)]
    public void The_moment_is_found_only_strictly_inside_its_window(float target, float[] steps, bool found)
    {
        using var p = CameraRoom(target);
        ChooseMonitor(p, right: true);
        p.Press(Left);
        Reports(p, steps);

        var recording = p.Find<VideoPlayback>("Recording");
        // A found moment shows as the recording starting to play. The level has no result yet,
        // because the recording still has to run. In the last case 545 / 700 is 0.779, just under
        // the upper border.
        Assert.Equal(found ? 1f : 0f, recording.PlaybackSpeed);
        Assert.Null(p.LevelWon);
    }

    [Fact]
    public void Scrubbing_moves_the_marker_and_the_clock_but_not_the_picture_and_the_found_moment_plays_three_seconds()
    {
        using var p = CameraRoom();
        ChooseMonitor(p, right: true);
        Assert.False(p.Shows("Preview Room"));
        Assert.False(p.Shows("Preview Mosaic"));
        Assert.True(p.Shows("Drag Hint"));
        var recording = p.Find<VideoPlayback>("Recording");

        p.Press(Left);
        Assert.False(p.Shows("Drag Hint"));
        // The 50 pixels to the left are lost at the clamp, so 175 / 700 gives 0.25 and 10:30. Had
        // they been carried over, 125 / 700 would read 10:21. The two zero steps check that a
        // resting finger changes nothing.
        Reports(p, -50f, 175f, 0f, 0f);
        Assert.Equal("10:30", p.TextOf("Clock"));
        Reports(p, 800f);
        Assert.Equal("12:00", p.TextOf("Clock"));
        Assert.Equal(p.ScreenOfUi("Bar End").X, MarkerX(p));
        // The marker has been scrubbed across the whole bar, yet the recording is still at its
        // first moment and not playing.
        Assert.Equal(0.0, recording.Time);
        Assert.Equal(0f, recording.PlaybackSpeed);

        // Counted from the clamped end, 1 - 300 / 700 is 0.571, or 68 whole minutes, hence 11:08.
        // This value lies inside the level's window.
        Reports(p, -300f);
        var found = p.Host.Frame;
        Assert.Equal(1f, recording.PlaybackSpeed);
        Assert.Equal("11:08", p.TextOf("Clock"));
        var markerThen = MarkerX(p);
        // If the finger still had a hold, this would pull the marker left. It must instead end up
        // further right than before.
        Reports(p, -200f);
        Assert.True(MarkerX(p) > markerThen, "the marker glides on toward the moment, the finger no longer moves it");

        p.WaitUntil(() => p.Stage == "Won", 4);
        // Elapsed time is counted in simulated frames, so the speed of the machine running the
        // test has no effect. The tolerance of 0.05 seconds allows for a few frames.
        Assert.Equal(FindGhostInCamera.PlaySeconds, (p.Host.Frame - found) * HeadlessHost.FrameSeconds, 0.05);
        Assert.Equal(0f, recording.PlaybackSpeed);
        Assert.True(recording.Time > 2.9);
        Assert.False(p.Shows("Camera Canvas"));
    }

    [Theory]
    [InlineData(0, "ExTeacherRecording", "ExTeacherPhoto")]
    [InlineData(1, "ZorvanneRecording", "ZorvannePhoto")]
    public void The_recording_and_the_photo_follow_the_ghost_the_story_chose(int ghostType, string recording, string photo)
    {
        using var p = CameraRoom(ghostType: ghostType);
        Assert.Equal(recording, p.Find<VideoPlayback>("Recording").Flipbook!.AssetName);
        Assert.Contains(photo, p.Find<Gloamery.Engine.Ui.UiImage>("Photo").Sprite!.Texture.Name, StringComparison.Ordinal);
    }

    // ---------------------------------------------------------------- the library

    private static Vector2 ScreenOfHalf(MiniGamePlayer p, string half) => p.ScreenOf(p.Node(half).Transform.Position + new Vector3(0, 1.2f, 0));

    [Fact]
    public void A_half_only_counts_once_the_game_has_started_however_far_it_stands()
    {
        using var p = new MiniGamePlayer("LibraryGame");
        var left = p.Find<BookshelfPart>("Shelf Left");
        // Begin has not been called. The half is put far out by hand, so its position alone must
        // not be enough to mark it done.
        left.Transform.Position = left.Transform.Position with { X = -2f };
        Assert.False(left.CheckTarget());
        Assert.False(left.isDone);
    }

    [Fact]
    public void A_half_let_go_early_stops_where_it_is_and_a_half_through_its_line_stays_put()
    {
        using var p = new MiniGamePlayer("LibraryGame").Begin();
        var left = p.Node("Shelf Left").Transform;
        var start = left.Position.X;

        p.Press(ScreenOfHalf(p, "Shelf Left"));
        Assert.False(p.Shows("Hint Hand"));
        // 36 pixels in small steps slide the half visibly but leave it short of its line, so
        // letting go here is an early release.
        Reports(p, -6f, -6f, -6f, -6f, -6f, -6f);
        p.Release();
        var stopped = left.Position.X;
        Assert.True(stopped < start - 0.05f, $"it slid: {start} -> {stopped}");
        p.Wait(0.5);
        // The half must not coast on or spring back during the half second after release.
        Assert.Equal(stopped, left.Position.X, 3);
        Assert.True(p.Shows("Hint Hand"));

        p.Press(ScreenOfHalf(p, "Shelf Left"));
        TargetGameBots.DragWhile(p, () => new Vector2(-8, 0), () => !p.Find<BookshelfPart>("Shelf Left").isDone);
        // Read while the finger is still down, at the moment the half became done. The 80 pixels
        // back to the right would move it if it still followed the finger.
        var through = left.Position.X;
        Reports(p, 40f, 40f);
        p.Release();
        Assert.Equal(through, left.Position.X, 3);

        // A half that is through cannot be taken again.
        p.Press(ScreenOfHalf(p, "Shelf Left"));
        Reports(p, 40f, 40f);
        p.Release();
        Assert.Equal(through, left.Position.X, 3);
        Assert.Null(p.LevelWon);
    }

    /// <summary>
    /// The same finger movement (the same pixels per second) pushes a half the same distance at 30
    /// frames a second as at 60: the push speed of a report is defined at the 60 Hz reference frame.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void The_push_follows_the_fingers_speed_whatever_the_frame_rate(int framesPerSecond)
    {
        using var p = new MiniGamePlayer("LibraryGame").Begin();
        var left = p.Node("Shelf Left").Transform;
        var start = left.Position.X;
        var frame = 1.0 / framesPerSecond;
        // 240 pixels a second is 4 pixels per frame at 60 and 8 at 30. The loop runs 30 or 15
        // frames, so both cases move 120 pixels in half a second.
        var pixelsPerFrame = 240f / framesPerSecond;

        p.Press(ScreenOfHalf(p, "Shelf Left"));
        for (var i = 0; i < framesPerSecond / 2; i++)
        {
            p.Host.Pointer.MoveTo(p.Host.Pointer.Position + new Vector2(-pixelsPerFrame, 0));
            // The frame is run directly with the chosen length, because the frame rate is what
            // this test varies.
            p.Host.Runtime.RunFrame(frame);
        }

        p.Host.Pointer.Release();
        p.Host.Runtime.RunFrame(frame);

        // 240 px/s is 4 px per 60 Hz report: 0.8 m/s for half a second.
        Assert.Equal(0.4f, start - left.Position.X, 1);
    }

    // ---------------------------------------------------------------- the talking board

    private static float TurnOf(MiniGamePlayer p, string half) => p.Node(half).Transform.LocalEulerAngles.Z;

    /// <summary>
    /// The finger takes hold of a separate touch node, while the turn is read from the half itself.
    /// </summary>
    private static Vector2 TouchOf(MiniGamePlayer p, string half) => p.ScreenOf(p.Node(half + " Touch").Transform.Position);

    [Fact]
    public void A_cover_half_cannot_be_turned_back_past_shut()
    {
        using var p = new MiniGamePlayer("OijaBoardGame").Begin();

        p.Press(TouchOf(p, "Cover Left"));
        Reports(p, 100f, 100f);
        // Both reports push past shut, so the angle must remain at the 179 degrees where the left
        // half rests.
        Assert.Equal(179f, TurnOf(p, "Cover Left"), 3);
        // 50 pixels turn the half by 20 degrees, or 0.4 degrees a pixel. The 200 pixels pushed
        // against the stop are not stored, or this report would show no turn.
        Reports(p, -50f);
        Assert.Equal(159f, TurnOf(p, "Cover Left"), 3);
        p.Release();

        p.Press(TouchOf(p, "Cover Right"));
        // The right half opens in the other direction, so here the push to the left is the one
        // that must be stopped, at 180 degrees.
        Reports(p, -100f);
        Assert.Equal(180f, TurnOf(p, "Cover Right"), 3);
        p.Release();
        Assert.Null(p.LevelWon);
    }

    [Fact]
    public void An_open_half_stays_open_under_a_resting_finger_and_the_board_completes_half_a_second_after_both()
    {
        using var p = new MiniGamePlayer("OijaBoardGame").Begin();

        p.Press(TouchOf(p, "Cover Right"));
        // Fully open is an angle of zero, which may also read as just under 360, hence the test on
        // both sides. Dragging also ends once a tween takes over the half's rotation.
        TargetGameBots.DragWhile(p, () => new Vector2(8, 0), () => TurnOf(p, "Cover Right") is > 1f and < 359f && !p.Node("Cover Right").Transform.IsTweening());
        // The finger stays down while any tween runs out, so this checks the half under a resting
        // finger and not after a release.
        p.Wait(0.6);
        Assert.True(TurnOf(p, "Cover Right") is < 0.5f or > 359.5f, $"the right half shut again: {TurnOf(p, "Cover Right")}");
        // At 0.4 degrees a pixel this would close the half by 32 degrees if it still followed the
        // finger.
        Reports(p, -80f);
        Assert.True(TurnOf(p, "Cover Right") is < 0.5f or > 359.5f);
        p.Release();
        Assert.True(p.Shows("Hint Hand"));

        p.Press(TouchOf(p, "Cover Left"));
        TargetGameBots.DragWhile(p, () => new Vector2(-8, 0), () => !p.Find<OijaBoardPart>("Cover Left").isDone);
        // Taken before the release, in the frame where the second half became done, since the
        // half-second delay is counted from there.
        var opened = p.Host.Frame;
        p.Release();
        Assert.False(p.Shows("Hint Hand"));
        p.WaitUntil(() => p.Stage == "Won", 1);
        Assert.Equal(0.5, (p.Host.Frame - opened) * HeadlessHost.FrameSeconds, 0.05);
        Assert.True(p.Shows("Board Canvas"), "the canvas stays");
    }
    [Fact]
    public void The_hint_hand_stays_on_the_screen_the_whole_way_to_each_halfs_target()
    {
        using var p = new MiniGamePlayer("OijaBoardGame").Begin();
        float width = p.Host.Runtime.Options.ReferenceWidth;

        // The whole picture of the hand (at its full size; the demo only shrinks it), not only the point
        // it is held by, is drawn inside the screen.
        var hand = p.Find<UiRect>("Hint Hand");
        // The pivot splits the width into the part left of the held point and the part right of
        // it, so the two sums below give the picture's real edges.
        var (left, right) = (hand.Size.X * hand.Pivot.X, hand.Size.X * (1 - hand.Pivot.X));

        void WatchOnePass(string half)
        {
            p.WaitUntil(() => p.Shows("Hint Hand"), 2);
            // 150 frames of a sixtieth are 2.5 seconds. Checking each frame catches an edge that
            // leaves the screen briefly in the middle of the movement.
            for (var frame = 0; frame < 150; frame++)
            {
                p.Wait(1.0 / 60.0);
                var at = p.ScreenOfUi("Hint Hand");
                Assert.True(at.X - left >= 0 && at.X + right <= width, $"the hand for {half} went to x {at.X} of {width}");
            }
        }

        WatchOnePass("Cover Left");
        // With the left half done, the hint turns to the right one, whose path runs the other way
        // and is watched against the opposite edge.
        p.Press(TouchOf(p, "Cover Left"));
        TargetGameBots.DragWhile(p, () => new Vector2(-8, 0), () => !p.Find<OijaBoardPart>("Cover Left").isDone);
        p.Release();
        WatchOnePass("Cover Right");
    }
}
