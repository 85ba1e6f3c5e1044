/*
 * Plays the phone and camera-aim mini games headlessly, driving them with simulated touches and
 * reading the result from the scene, the chat and the analytics. A MiniGamePlayer loads one game's
 * gallery level, and Begin starts play. Flags, positions and angles that a game takes at its start
 * must therefore be set between those two calls. Waiting on the player moves time on, so durations
 * are differences of GameClock.Time or sums of waits. LookAroundAim and PhoneGameBots do the
 * swiping and aiming, while ChatReader reads the bubbles of the photo chat.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;
using Gloamery.Tests.Props;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The phone and camera-aim games on their gallery levels: framing, the shutter and the recording, the look-around bounds, the close-in, and the photo sent from the gallery.</summary>
public sealed class PhoneGameTests
{
    /// <summary>
    /// Start of the swipes whose place on the screen does not matter; 540 is also the X that the
    /// sideways test takes as the screen's middle.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 820);

    /// <summary>In front of the camera and strictly inside the box; behind the camera nothing counts.</summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 2f, true)]
    [InlineData(0.45f, 0.5f, 2f, false)]
    [InlineData(0.55f, 0.5f, 2f, false)]
    [InlineData(0.5f, 0.4f, 2f, false)]
    [InlineData(0.5f, 0.6f, 2f, false)]
    [InlineData(0.4501f, 0.5999f, 2f, true)]
    [InlineData(0.5f, 0.5f, 0f, false)]
    [InlineData(0.5f, 0.5f, -3f, false)]
    public void A_point_is_framed_only_strictly_inside_the_box_and_in_front(float x, float y, float z, bool framed) =>
        Assert.Equal(framed, RecordLanaGame.Box.Holds(new Vector3(x, y, z)));

    /// <summary>Each camera game's own box: its borders do not frame, a hair inside them does.</summary>
    [Theory]
    [InlineData("RecordLanaGame", 0.45f, 0.55f, 0.4f, 0.6f)]
    [InlineData("TakeGhostPhotoGame", 0.42f, 0.52f, 0.38f, 0.62f)]
    [InlineData("FindLanaGame", 0.415f, 0.585f, 0.415f, 0.585f)]
    public void Each_camera_game_frames_inside_its_own_box(string game, float xMin, float xMax, float yMin, float yMax)
    {
        // A name other than the first two falls through to FindLanaGame's box, so a row for
        // another game needs its own arm here.
        var box = game switch
        {
            "RecordLanaGame" => RecordLanaGame.Box,
            "TakeGhostPhotoGame" => TakeGhostPhotoGame.Box,
            _ => FindLanaGame.Box,
        };
        // Centre of the box, for example (0.47, 0.5) for the ghost photo. Each probe below moves
        // one coordinate to a border and leaves the other here, so a failure points to a single
        // side.
        var (x, y) = ((xMin + xMax) / 2, (yMin + yMax) / 2);
        // Far smaller than the narrowest box, which is 0.1 wide, so an inner probe cannot cross to
        // the opposite side, yet well above float rounding at these values.
        const float Hair = 0.002f;
        Assert.True(box.Holds(new Vector3(x, y, 2f)));
        // Three probes a side: on the border, a hair outside it and a hair inside it. Only the
        // last may count, which pins the comparison as strict on all four sides.
        foreach (var (px, py, inside) in new[]
        {
            (xMin, y, false), (xMax, y, false), (x, yMin, false), (x, yMax, false),
            (xMin - Hair, y, false), (xMax + Hair, y, false), (x, yMin - Hair, false), (x, yMax + Hair, false),
            (xMin + Hair, y, true), (xMax - Hair, y, true), (x, yMin + Hair, true), (x, yMax - Hair, true),
        })
        {
            // The message carries the game and the point, because a bare failure inside the loop
            // would not tell which of the twelve probes broke.
            Assert.True(inside == box.Holds(new Vector3(px, py, 2f)), $"{game}: ({px}, {py}) should {(inside ? string.Empty : "not ")}be framed");
        }
    }

    [Fact]
    public void A_point_behind_the_phone_camera_is_not_framed_though_it_projects_into_the_box()
    {
        using var p = new MiniGamePlayer("RecordLanaGame");
        p.Begin();
        var camera = p.Camera.Transform;
        // A point straight behind the camera lies on the same axis as one straight ahead. The
        // perspective divide sends both to the middle of the view, so only the sign of the depth
        // can tell them apart.
        var behind = camera.Position - (camera.Forward * 3f);
        Assert.False(LookAround.Frames(p.Camera, behind, RecordLanaGame.Box));
        Assert.True(LookAround.Frames(p.Camera, camera.Position + (camera.Forward * 3f), RecordLanaGame.Box));
    }

    /// <summary>
    /// The x of each row is the middle of that game's box, such as (0.42 + 0.52) / 2 = 0.47 for the
    /// ghost photo, so the bot steers the target to the centre and not to an edge.
    /// </summary>
    [Theory]
    [InlineData("RecordLanaGame", "Lana Target", 0.5f)]
    [InlineData("TakeGhostPhotoGame", "Ghost Target", 0.47f)]
    public void In_photo_mode_the_shutter_waits_for_the_target_in_the_box_and_the_flash_comes_before_the_win(string game, string target, float x)
    {
        using var p = new MiniGamePlayer(game);
        p.Begin();
        Assert.False(p.Shows("Button"));
        Assert.False(p.Shows("Drag Hint"));

        PhoneGameBots.AimPhone(p, target, PhoneGameBots.Middle(x));
        Assert.True(p.Shows("Click Hint") && p.Shows("Button"));
        Assert.False(p.Shows("Drag Hint"));

        // Aiming is over: drags no longer turn the view.
        var holder = p.Node("Phone Aim").Transform;
        // Taken after the aim is complete and compared exactly, so even a slight turn from the
        // swipe below would fail.
        var aimed = holder.LocalRotation;
        LookAroundAim.Swipe(p, Middle, new Vector2(300, 200));
        Assert.Equal(aimed, holder.LocalRotation);
        Assert.Null(p.LevelWon);

        p.Tap(p.ScreenOfUi("Button"));
        Assert.True(p.Shows("Flash"));
        Assert.False(p.Shows("Click Hint"));
        p.Wait(0.12);
        Assert.False(p.Shows("Flash"));
        // With the 0.12 s above this makes 0.77 s since the tap, and the game must still be
        // running. The further 0.1 s has to bring the win, which places it between roughly 0.77 s
        // and 0.87 s after the shutter.
        p.Wait(0.65);
        Assert.Equal("Play", p.Stage);
        p.Wait(0.1);
        Assert.Equal("Won", p.Stage);
        Assert.True(p.Shows("Amber"));
        Assert.False(p.Shows("Phone Camera"));
        Assert.True(p.WaitForLevelEnd());
    }

    [Fact]
    public void In_video_mode_the_player_records_first_then_aims_and_the_recording_runs_two_seconds_more()
    {
        using var p = new MiniGamePlayer("RecordLanaGame");
        // Saved before Begin so that the mode is already in place when the game starts.
        SavedSettings.SetInt(RecordLanaGame.IsVideoKey, 1);
        p.Begin();
        var button = p.Find<Gloamery.Engine.Ui.UiImage>("Button");
        // Both modes use the same "Button" node, so its texture's file name is what shows that it
        // is the record button.
        Assert.Equal("RecButton", Path.GetFileName(button.Sprite?.Texture.ResourcePath));
        Assert.False(p.Shows("Rec"));

        // Before the record button nothing turns.
        var holder = p.Node("Phone Aim").Transform;
        var start = holder.LocalRotation;
        LookAroundAim.Swipe(p, Middle, new Vector2(300, 0));
        Assert.Equal(start, holder.LocalRotation);

        p.Tap(p.ScreenOfUi("Button"));
        // Start of the recording's own clock. The time on the phone runs from here, while the two
        // seconds to the win run from the first framing.
        var recording = GameClock.Time;
        Assert.True(p.Shows("Rec") && p.Shows("Time"));
        Assert.False(p.Shows("Button"));

        double? framedAt = null;
        LookAroundAim.Aim(p, () => p.Node("Lana Target").Transform.Position, PhoneGameBots.Middle(0.5f), 0.12f, () =>
        {
            // Keeps the first moment the target is in the box: while it is outside, the value
            // stays null, and once set, ??= does not evaluate the right side again. The callback
            // then returns true to end the aim.
            framedAt ??= RecordLanaGame.Box.Holds(p.Camera.WorldToViewportPoint(p.Node("Lana Target").Transform.Position)) ? GameClock.Time : null;
            return framedAt is not null;
        });
        Assert.NotNull(framedAt);
        // A swipe after the framing must not cancel or delay the win, which stays due two seconds
        // after the first framing.
        LookAroundAim.Swipe(p, Middle, new Vector2(-300, 0));
        p.WaitUntil(() => p.Stage == "Won", 3);
        // Compared after rounding to one decimal, so 1.96 s passes and 2.2 s does not.
        Assert.Equal(2.0, GameClock.Time - framedAt!.Value, 1);
        Assert.Equal(UIRecordLanaPhone.FormatElapsed((float)(GameClock.Time - recording)), p.TextOf("Time"));
        Assert.True(p.WaitForLevelEnd());
    }

    /// <summary>The story's flags are saved ints: only 1 turns them on.</summary>
    [Theory]
    [InlineData(RecordLanaGame.IsVideoKey, 1, true)]
    [InlineData(RecordLanaGame.IsVideoKey, 0, false)]
    [InlineData(RecordLanaGame.IsVideoKey, 2, false)]
    [InlineData(RecordLanaGame.IsVideoKey, -1, false)]
    [InlineData(TakeGhostPhotoGame.IsBabySharkKey, 1, true)]
    [InlineData(TakeGhostPhotoGame.IsBabySharkKey, 0, false)]
    [InlineData(TakeGhostPhotoGame.IsBabySharkKey, 2, false)]
    public void A_story_flag_is_on_only_when_saved_as_one(string key, int saved, bool on)
    {
        // The key decides which game is loaded, since each flag belongs to one game and shows
        // itself differently: by the button in the video game, by the music track in the ghost
        // photo.
        var video = key == RecordLanaGame.IsVideoKey;
        using var p = new MiniGamePlayer(video ? "RecordLanaGame" : "TakeGhostPhotoGame");
        SavedSettings.SetInt(key, saved);
        p.Begin();
        p.Wait(0.1);
        if (video)
        {
            // Video mode offers the record button at once; photo mode hides the button until the aim is done.
            Assert.Equal(on, p.Shows("Button"));
            return;
        }

        // Comparing both tracks as a pair demands that exactly one of them plays; checking only
        // the expected one would let both sound together.
        Assert.Equal((on, !on), (Plays(p, "Baby Shark Track"), Plays(p, "Rock Track")));
    }

    /// <summary>The ghost photo's yaw is held around where its holder starts, whatever that is; its pitch between level and 40 degrees down.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(200f)]
    public void The_ghost_photo_turns_thirty_degrees_left_and_sixty_right_of_any_start_yaw(float startYaw)
    {
        using var p = new MiniGamePlayer("TakeGhostPhotoGame");
        var holder = p.Node("Phone Aim").Transform;
        // Set before Begin, because the yaw bounds are measured from the angle at which the holder
        // starts.
        holder.LocalEulerAngles = new Vector3(0f, startYaw, 0f);
        // Put far below so that the sweeps do not frame the target. Framing it would end the
        // aiming and freeze the view before the bounds are reached.
        p.Node("Ghost Target").Transform.Position = new Vector3(0f, -40f, -40f);
        p.Begin();

        LookAroundAim.Swipe(p, new Vector2(150, 820), new Vector2(800, 0), 40);
        // Signed folds a difference into the half turns either side of zero. From a start of 0,
        // thirty degrees left may read as 330, which it turns into -30.
        Assert.Equal(60f, LookAround.Signed(holder.LocalEulerAngles.Y - startYaw), 1);
        // The way from one yaw bound to the other is 90 degrees. Swiping twice makes the bound
        // stop the view, not the end of the finger's travel.
        LookAroundAim.Swipe(p, new Vector2(950, 820), new Vector2(-800, 0), 40);
        LookAroundAim.Swipe(p, new Vector2(950, 820), new Vector2(-800, 0), 40);
        Assert.Equal(-30f, LookAround.Signed(holder.LocalEulerAngles.Y - startYaw), 1);
        // The finger moves down the screen here, which raises the X angle and so tilts the view
        // down.
        LookAroundAim.Swipe(p, new Vector2(540, 1500), new Vector2(0, -1100), 40);
        Assert.Equal(40f, holder.LocalEulerAngles.X, 1);
        LookAroundAim.Swipe(p, new Vector2(540, 400), new Vector2(0, 1100), 40);
        LookAroundAim.Swipe(p, new Vector2(540, 400), new Vector2(0, 1100), 40);
        Assert.Equal(0f, LookAround.Signed(holder.LocalEulerAngles.X), 1);
        Assert.Null(p.LevelWon);
    }

    [Fact]
    public void The_window_view_keeps_its_own_bounds_and_the_phone_video_turns_without_any()
    {
        using (var p = new MiniGamePlayer("FindLanaGame"))
        {
            // Moved away so that the sweeps do not find her, which would end the look-around
            // before the bounds are tested.
            p.Node("Lana").Transform.Position = new Vector3(0f, 0f, -60f);
            p.Begin();
            var holder = p.Node("Window View").Transform;
            // Dragging left lowers the yaw until it stops at 220, and dragging right raises it
            // through 360 to 40. That arc is 180 degrees wide, hence three swipes each way.
            for (var i = 0; i < 3; i++)
            {
                LookAroundAim.Swipe(p, new Vector2(950, 820), new Vector2(-800, 0), 40);
            }

            Assert.Equal(220f, holder.LocalEulerAngles.Y, 1);
            for (var i = 0; i < 3; i++)
            {
                LookAroundAim.Swipe(p, new Vector2(150, 820), new Vector2(800, 0), 40);
            }

            Assert.Equal(40f, holder.LocalEulerAngles.Y, 1);
            LookAroundAim.Swipe(p, new Vector2(540, 400), new Vector2(0, 1100), 40);
            // 320 is 40 degrees above level, written as a positive angle; the opposite swipe ends
            // at 40 below.
            Assert.Equal(320f, holder.LocalEulerAngles.X, 1);
            LookAroundAim.Swipe(p, new Vector2(540, 1500), new Vector2(0, -1100), 40);
            Assert.Equal(40f, holder.LocalEulerAngles.X, 1);
        }

        // The first player is disposed before this one is built, since the game clock and the
        // level controller are reached through statics that both would share.
        using (var p = new MiniGamePlayer("RecordLanaGame"))
        {
            p.Node("Lana Target").Transform.Position = new Vector3(0f, -40f, -40f);
            p.Begin();
            var holder = p.Node("Phone Aim").Transform;
            LookAroundAim.Swipe(p, new Vector2(100, 820), new Vector2(850, 0), 40);
            // 850 px give 170 degrees, so 5 px turn the view one degree. The second swipe adds the
            // same again and reaches 340, which shows that no bound cut it short.
            Assert.Equal(170f, holder.LocalEulerAngles.Y, 1);
            LookAroundAim.Swipe(p, new Vector2(100, 820), new Vector2(850, 0), 40);
            Assert.Equal(340f, holder.LocalEulerAngles.Y, 1);
        }
    }

    /// <summary>
    /// A finger already down when the look-around begins (held through the lead-in) turns the view
    /// by its own small moves from where it is, not from the screen's corner.
    /// </summary>
    [Theory]
    [InlineData("FindLanaGame", "Window View", FindLanaGame.Divisor)]
    [InlineData("RecordLanaGame", "Phone Aim", RecordLanaGame.Divisor)]
    [InlineData("TakeGhostPhotoGame", "Phone Aim", TakeGhostPhotoGame.Divisor)]
    public void A_finger_held_from_before_the_start_turns_the_view_only_by_its_small_moves(string game, string holderName, float divisor)
    {
        using var p = new MiniGamePlayer(game);
        var holder = p.Node(holderName).Transform;
        var start = holder.LocalEulerAngles;
        var held = new Vector2(700, 1300);
        // Pressed before Begin, so the game does not see the touch start during its own play and
        // has to take its first position from a finger already down.
        p.Press(held);
        p.Begin();
        p.Wait(0.2);
        // A previous position of (0, 0) would show up here at once: at 5 px a degree, the 700 px
        // across would turn the phone video by 140 degrees.
        Assert.True(Vector3.Distance(start, holder.LocalEulerAngles) < 1e-3f, $"{game}: the still finger moved the view from {start} to {holder.LocalEulerAngles}");
        for (var i = 1; i <= 4; i++)
        {
            var before = holder.LocalEulerAngles;
            // Measured from the first spot, not from the last one, so each step adds 3 px left and
            // 2 px down and the four end 12 px and 8 px away.
            p.DragTo(held - new Vector2(3f * i, 2f * i), 1);
            var after = holder.LocalEulerAngles;
            // An upper limit for a single step, so a jump fails where it happens. The totals after
            // the loop make sure that the moves are not lost either.
            Assert.True(MathF.Abs(LookAround.Signed(after.Y - before.Y)) <= (3f / divisor) + 1e-3f, $"{game}: a 3 px move turned the view {LookAround.Signed(after.Y - before.Y)} degrees across");
            Assert.True(MathF.Abs(LookAround.Signed(after.X - before.X)) <= (2f / divisor) + 1e-3f, $"{game}: a 2 px move turned the view {LookAround.Signed(after.X - before.X)} degrees up or down");
        }

        // Yaw follows the finger across, and pitch runs against it: 12 px left and 8 px down at 5
        // px a degree give -2.4 and +1.6 degrees.
        Assert.Equal(-12f / divisor, LookAround.Signed(holder.LocalEulerAngles.Y - start.Y), 2);
        Assert.Equal(8f / divisor, LookAround.Signed(holder.LocalEulerAngles.X - start.X), 2);
        p.Release();
    }

    /// <summary>
    /// The window view's hint shows sideways drags: a player who only drags sideways, bringing Lana
    /// to the middle of the screen across, finds her without turning the view up or down.
    /// </summary>
    [Fact]
    public void Dragging_only_sideways_to_bring_Lana_to_the_middle_finds_her_through_the_window()
    {
        using var p = new MiniGamePlayer("FindLanaGame");
        p.Begin();
        var lana = p.Node("Lana").Transform;
        var pitch = p.Node("Window View").Transform.LocalEulerAngles.X;
        LookAroundAim.Follow(p, new Vector2(540, 820), () =>
        {
            var seen = p.Camera.WorldToScreenPoint(lana.Position + Vector3.UnitY);
            // Drags by a fifth of the distance still to go, so Lana seen at X 840 gives a 60 px
            // drag to the right. Behind the camera the projected X is no guide, so a fixed drag to
            // the left turns the view until she is in front. Y stays zero throughout.
            return new Vector2(seen.Z > 0 ? (seen.X - 540f) * 0.2f : -400f, 0f);
        }, () => !p.Shows("Find Canvas"), 30f, 20);

        Assert.False(p.Shows("Find Canvas"));
        Assert.Equal(pitch, p.Node("Window View").Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void Found_through_the_window_the_view_closes_half_way_in_a_second_then_holds_until_the_win()
    {
        using var p = new MiniGamePlayer("FindLanaGame");
        p.Begin();
        var lana = p.Node("Lana").Transform.Position + Vector3.UnitY;
        var camera = p.Node("Window View Camera").Transform;
        Vector3? from = null;
        double found = 0;
        LookAroundAim.Aim(p, () => lana, PhoneGameBots.Middle(0.5f), 0.2f, () =>
        {
            // The canvas disappearing marks the find. The camera's place and the time are taken in
            // that same poll, before the close-in has moved it far, and a filled "from" ends the
            // aim.
            if (!p.Shows("Find Canvas"))
            {
                from = camera.Position;
                found = GameClock.Time;
            }

            return from is not null;
        });
        Assert.False(p.Shows("Window Outline"));

        // The small slack absorbs rounding in the summed frame times; without it a total just
        // short of 1.0 would cost an extra frame.
        p.WaitUntil(() => GameClock.Time - found >= 1.0 - 1e-6, 2);
        // Half way is measured between where the camera stood at the find and the point one unit
        // above Lana's node, which is the point the aim used.
        var middle = (from!.Value + lana) / 2f;
        Assert.Equal(0f, Vector3.Distance(middle, camera.Position), 3);
        // A dot product of 0.9999 allows less than one degree between the view and the line to
        // Lana.
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(lana - camera.Position)) > 0.9999f, "looking at Lana");
        var atOne = camera.Position;
        // Reaches about 1.95 s after the find, still in play; the next 0.1 s passes two seconds
        // and must bring the win.
        p.Wait(0.95);
        Assert.True(Vector3.Distance(atOne, camera.Position) < 1e-4f, "the view holds after the first second");
        Assert.Equal("Play", p.Stage);
        p.Wait(0.1);
        Assert.Equal("Won", p.Stage);
    }

    [Fact]
    public void The_right_photo_is_sent_flickers_into_its_true_picture_and_the_reply_comes_a_second_later()
    {
        using var p = new MiniGamePlayer("SendPhotoGame");
        p.Begin();
        var phone = p.Node("Amber's Phone");
        // The chat may already hold bubbles, so the test counts from here: index "before" is the
        // photo sent and "before + 1" is the reply.
        var before = ChatReader.Bubbles(phone).Count;
        Tap(p, "Ghost Photo");
        p.WaitUntil(() => ChatReader.Bubbles(phone).Count > before, 2);
        var sent = GameClock.Time;
        Assert.False(p.Shows("Gallery"));
        Assert.Equal("PhotoGhost", ChatReader.Bubbles(phone)[^1].Photo);

        var pictures = new List<string?>();
        p.WaitUntil(() =>
        {
            // Reads the photo by its index and not as the last bubble, because the reply becomes
            // the last one in the poll that ends this wait.
            pictures.Add(ChatReader.Bubbles(phone)[before].Photo);
            return ChatReader.Bubbles(phone).Count > before + 1;
        }, 4);
        var replied = GameClock.Time;
        // The flicker takes 1.4 s, and the reply's own delay starts only after it.
        Assert.Equal(1.4 + SendPhotoGame.ReplySeconds, replied - sent, 1);
        Assert.Equal("OMG. That IS a ghost!!", ChatReader.Bubbles(phone)[^1].Words);
        // Runs folds the repeated samples into changes, so this checks the order of the flicker
        // and that it ends on the clear picture, not how long each picture stays.
        Assert.Equal(["PhotoGhost", "PhotoGhostClear", "PhotoGhost", "PhotoGhostClear", "PhotoGhost", "PhotoGhostClear"], Runs(pictures));
        Assert.Equal("Play", p.Stage);
        p.WaitUntil(() => p.Stage == "Won", 3);
        Assert.Equal(SendPhotoGame.AfterReplySeconds, GameClock.Time - replied, 1);
    }

    [Fact]
    public void A_wrong_photo_tapped_twice_counts_once_and_the_gallery_comes_back_for_the_right_one()
    {
        using var p = new MiniGamePlayer("SendPhotoGame");
        p.Begin();
        var phone = p.Node("Amber's Phone");
        var before = ChatReader.Bubbles(phone).Count;
        Tap(p, "Cat Photo");
        p.Wait(0.2);
        // Both further taps come while the first photo is still being handled, and neither may
        // send anything; the bubble count below proves it.
        Tap(p, "Cat Photo");
        Tap(p, "Pizza Photo");
        p.WaitUntil(() => ChatReader.Bubbles(phone).Count > before, 2);
        var sent = GameClock.Time;
        Assert.Equal("PhotoCat", ChatReader.Bubbles(phone)[^1].Photo);
        p.WaitUntil(() => ChatReader.Bubbles(phone).Count > before + 1, 2);
        Assert.Equal(1.0, GameClock.Time - sent, 1);
        Assert.Equal("That's not a ghost... try again?", ChatReader.Bubbles(phone)[^1].Words);

        p.WaitUntil(() => p.Shows("Gallery"), 3);
        // Counted from the reply, which came 1.0 s after the photo: sent at 10, answered at 11,
        // gallery back at 13.
        Assert.Equal(2.0, GameClock.Time - sent - 1.0, 1);
        // All four photos must be back at their resting scale of 0.3125, including the ones that
        // were tapped.
        Assert.All(["Selfie Photo", "Ghost Photo", "Cat Photo", "Pizza Photo"], n => Assert.Equal(0.4f / 1.28f, p.Node(n).Transform.LocalScale.X, 3));
        Assert.Equal(before + 2, ChatReader.Bubbles(phone).Count);

        Tap(p, "Ghost Photo");
        Assert.True(p.WaitForLevelEnd());
        Assert.DoesNotContain("level_fail", p.Analytics);
    }

    [Fact]
    public void The_second_wrong_photo_fails_the_level_two_and_a_half_seconds_after_the_last_reply()
    {
        using var p = new MiniGamePlayer("SendPhotoGame");
        p.Begin();
        var phone = p.Node("Amber's Phone");
        PhoneGameBots.SendPhoto(p, "Selfie Photo", "Pizza Photo");
        p.WaitUntil(() => ChatReader.Bubbles(phone)[^1].Words == "Stop wasting my time, Amber.", 3);
        var replied = GameClock.Time;
        // Filtering the log to these two events checks their order and that each is recorded only
        // once.
        Assert.Equal(["level_fail", "stage_fail"], p.Analytics.Where(a => a is "level_fail" or "stage_fail"));
        Assert.False(LevelControllerBase.Instance!.IsPlayedBefore);
        Assert.Equal([UILevelPointState.Wrong], p.Dots);
        // False means the level ended in a loss. Stage still reads "Play" afterwards, so it cannot
        // be used to detect this ending.
        Assert.False(p.WaitForLevelEnd());
        Assert.Equal(SendPhotoGame.LevelFailSeconds, GameClock.Time - replied, 1);
        Assert.Equal("Play", p.Stage);
    }

    /// <summary>
    /// The photos are objects in the world, so their position is projected through the camera,
    /// unlike the buttons found with ScreenOfUi.
    /// </summary>
    private static void Tap(MiniGamePlayer p, string photo) => p.Tap(p.ScreenOf(p.Node(photo).Transform.Position));

    private static bool Plays(MiniGamePlayer p, string track) => p.Find<Gloamery.Engine.Audio.SoundSource>(track).IsPlaying;

    // The pictures shown, one entry per change.
    private static List<string?> Runs(List<string?> seen)
    {
        var runs = new List<string?>();
        foreach (var s in seen)
        {
            // Adds a picture only when it differs from the last one kept: A, A, B, B, A becomes A,
            // B, A. The count is tested first, as an empty list has no last entry.
            if (runs.Count == 0 || runs[^1] != s)
            {
                runs.Add(s);
            }
        }

        return runs;
    }
}
