/*
 * Plays four gesture-driven games through simulated presses, swipes and taps: tossing a coin,
 * spinning a bottle, choosing a mask and choosing a ghost. Most tests start a MiniGamePlayer on
 * the game's level, call Begin, act and then read the scene, the saved settings or the analytics.
 * Work that has to affect the starting state, such as seeding a setting or removing a stage event,
 * is done before Begin. The coin tests drive frames of a chosen length themselves through Swipe,
 * since a toss is judged by the finger's movement in a single frame.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The coin, the bottle, the masks and the ghost choice on their gallery levels.</summary>
public sealed class GestureGameTests
{
    /// <summary>
    /// Compares by severity, so errors count as well as warnings.
    /// </summary>
    private static void AssertNoWarnings(MiniGamePlayer p) => Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);

    // ---------------------------------------------------------------- the coin

    private static bool Tossed(MiniGamePlayer p) => !p.Shows("Coin Canvas");

    /// <summary>Presses low on the screen and moves the finger by each vertical step, one report per step, in frames of <paramref name="frameSeconds"/>.</summary>
    private static void Swipe(MiniGamePlayer p, float[] steps, double frameSeconds = HeadlessHost.FrameSeconds)
    {
        // The press gets a frame of its own, so the first step is seen as a movement from a known
        // position and not as part of the touch-down.
        p.Host.Pointer.Press(540, 500);
        p.Host.Runtime.RunFrame(frameSeconds);
        foreach (var dy in steps)
        {
            p.Host.Pointer.MoveTo(p.Host.Pointer.Position + new Vector2(0, dy));
            p.Host.Runtime.RunFrame(frameSeconds);
        }

        // Released in a separate frame too, so the last step is still judged with the finger down.
        p.Host.Pointer.Release();
        p.Host.Runtime.RunFrame(frameSeconds);
    }

    /// <summary>
    /// The limit is strict and applies to each report alone: 91 tosses and 90 doesn't, four times
    /// 60 doesn't although it adds up to 240, and 95 after -200 does although the finger ends lower
    /// than it began.
    /// </summary>
    [Theory]
    [InlineData(new[] { 91f }, true)]
    [InlineData(new[] { 90f }, false)]
    [InlineData(new[] { 60f, 60f, 60f, 60f }, false)]
    [InlineData(new[] { 30f, 30f, 120f }, true)]
    [InlineData(new[] { -200f }, false)]
    [InlineData(new[] { -200f, 95f }, true)]
    public void Only_one_report_above_ninety_pixels_upward_tosses(float[] steps, bool tosses)
    {
        using var p = new MiniGamePlayer("TossACoinGame").Begin();
        Swipe(p, steps);
        Assert.Equal(tosses, Tossed(p));
        // The throw's animation must follow the same verdict as the hidden canvas.
        p.Wait(0.1);
        Assert.Equal(tosses ? "Point" : "Idle", p.BodyClip("Alice"));
    }

    /// <summary>
    /// An upward swipe too slow to toss (as far up as a toss's one report, or farther, in small steps)
    /// shows the player again what to do: the hand's swipe starts over from the bottom and the banner
    /// pulses. A toss, a short nudge, a downward swipe or a tap shows nothing new.
    /// </summary>
    [Theory]
    [InlineData(50, 10f, false, true)]
    [InlineData(4, 60f, false, true)]
    [InlineData(2, 46f, false, true)]
    [InlineData(2, 44f, false, false)]
    [InlineData(20, -20f, false, false)]
    [InlineData(0, 0f, false, false)]
    [InlineData(1, 91f, true, false)]
    public void An_upward_swipe_too_slow_to_toss_shows_again_what_to_do(int reports, float pixelsEach, bool tosses, bool shownAgain)
    {
        using var p = new MiniGamePlayer("TossACoinGame").Begin();
        // The hand's starting place, taken before its swipe begins, to recognise a restart later.
        var handAtRest = p.ScreenOfUi("Swipe Hand");
        p.Wait(0.6); // the hand is on its way up when each swipe ends
        // What counts here is the sum of the small steps, set against the same 90 pixels: 2 × 46 =
        // 92 shows the hint again, 2 × 44 = 88 does not, and 50 × 10 = 500 does.
        Swipe(p, Enumerable.Repeat(pixelsEach, reports).ToArray());
        Assert.Equal(tosses, Tossed(p));

        var handAfter = p.ScreenOfUi("Swipe Hand");
        var banner = p.Node("Banner").Transform;
        // The pulse rises and falls within the 40 frames, so the largest scale is kept; afterwards
        // the banner must be back at its normal size.
        var largest = 0f;
        for (var frame = 0; frame < 40; frame++)
        {
            largest = MathF.Max(largest, banner.LocalScale.X);
            p.Host.Step();
        }

        Assert.Equal(shownAgain, largest > 1.15f);
        Assert.Equal(1f, banner.LocalScale.X, 3);
        if (shownAgain)
        {
            // The position was read right after the swipe, before the hand could move on from the
            // bottom again.
            Assert.Equal(handAtRest, handAfter);
            Assert.True(p.Shows("Swipe Hand") && p.Shows("Banner"));
        }

        // A fast swipe after slow ones still tosses.
        if (!tosses)
        {
            GestureGameBots.Swipe(p, 120f);
            Assert.True(Tossed(p));
        }
    }

    /// <summary>
    /// A finger moving at the same speed tosses (or not) at 30 frames a second as at 60: the threshold
    /// is 90 pixels per 60 Hz report, scaled by the frame's real length.
    /// </summary>
    [Theory]
    [InlineData(60, 6000f, true)]
    [InlineData(30, 6000f, true)]
    [InlineData(60, 4800f, false)]
    [InlineData(30, 4800f, false)]
    public void The_swipe_is_judged_by_the_fingers_speed_whatever_the_frame_rate(int framesPerSecond, float pixelsPerSecond, bool tosses)
    {
        using var p = new MiniGamePlayer("TossACoinGame").Begin();
        // 6000 pixels a second is 100 per frame at 60 and 200 at 30, above the limits of 90 and
        // 180; 4800 gives 80 and 160, below both.
        var perReport = pixelsPerSecond / framesPerSecond;
        Swipe(p, [perReport, perReport, perReport], 1.0 / framesPerSecond);
        Assert.Equal(tosses, Tossed(p));
    }

    /// <summary>
    /// The coin turns 50 degrees per 60 Hz update of its flight: in half a second of the way up it turns
    /// 1500 degrees (60 modulo a full turn) at 30 frames a second as at 60.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void The_coin_spins_as_fast_whatever_the_frame_rate(int framesPerSecond)
    {
        using var p = new MiniGamePlayer("TossACoinGame").Begin();
        var frame = 1.0 / framesPerSecond;
        void Run(double seconds)
        {
            // Rounded because a product such as seconds times 30 can land just under a whole
            // number, and a plain cast would then lose a frame.
            for (var i = 0; i < (int)Math.Round(seconds * framesPerSecond); i++)
            {
                p.Host.Runtime.RunFrame(frame);
            }
        }

        // 200 pixels at 60 frames a second and 400 at 30 are the same finger speed, well above the
        // limit at either rate.
        Swipe(p, [200f * 60f / framesPerSecond], frame);
        // Waits past the throw's delay and a little into the flight, so that both readings fall
        // while the coin is turning.
        Run(TossACoinGame.ThrowDelay + 0.4);
        var before = p.Node("Coin").Transform.Rotation;
        Run(0.5);
        // At 30 frames a second this is 15 updates of 100 degrees instead of 30 of 50, in both
        // cases 1500, or four full turns and 60 degrees.
        Assert.Equal(60f, EulerAngles.Angle(before, p.Node("Coin").Transform.Rotation), 1);
    }

    [Fact]
    public void The_coin_lands_face_up_on_the_floor_and_the_camera_closes_in_with_a_near_plane_of_its_own_until_the_next_stage()
    {
        using var p = new MiniGamePlayer("TossACoinGame").Begin();
        var camera = SceneCamera.Main!;
        var level = LevelControllerBase.Instance!;
        GestureGameBots.Swipe(p, 120f);

        // The close-up's near plane serves as the signal that the coin has landed and the camera
        // has moved in.
        p.WaitUntil(() => camera.NearClip == TossACoinGame.CloseNearPlane, 4);
        var coin = p.Node("Coin").Transform;
        Assert.Same(level.Transform, coin.Parent);
        Assert.Equal(0f, coin.Position.Y, 4);
        // Takes the rotation left over after undoing a half turn about Y and expects none.
        // Comparing the angles directly could fail for one rotation written as different angles.
        Assert.Equal(Vector3.Zero, EulerAngles.FromQuaternion(coin.Rotation * Quaternion.Inverse(EulerAngles.ToQuaternion(0, 180, 0))), new Vector3Near(0.01f));
        AssertLiesOnTop(p, coin.Node);
        p.WaitUntil(() => p.Stage == "Won", 3);

        // The next stage sets its own near plane, and keeps it.
        p.Wait(0.2);
        // The value comes from the stage's own event, so giving back the level's earlier plane
        // must not overwrite it afterwards.
        Assert.Equal(0.2f, camera.NearClip);
    }

    /// <summary>Nothing drawn under the landed coin reaches above its underside: the close-up shows the coin, not a rug over it.</summary>
    private static void AssertLiesOnTop(MiniGamePlayer p, SceneNode coin)
    {
        var (coinMin, coinMax) = WorldBox(coin.GetComponentsInChildren<MeshVisual>());
        // The coin and its own parts are left out, as they would overlap themselves.
        foreach (var visual in p.Level.GetComponentsInChildren<MeshVisual>().Where(v => !v.Node.Transform.IsChildOf(coin.Transform) && v.Node != coin))
        {
            var (min, max) = WorldBox([visual]);
            // Under the coin means overlapping it in X and Z and starting lower than its
            // underside; something that begins higher, such as a lamp overhead, is not tested.
            var under = min.X < coinMax.X && max.X > coinMin.X && min.Z < coinMax.Z && max.Z > coinMin.Z && min.Y < coinMin.Y;
            Assert.False(under && max.Y > coinMin.Y + 1e-3f, $"'{visual.Node.Name}' reaches {max.Y:0.000}, above the coin's underside at {coinMin.Y:0.000}");
        }
    }

    private static (Vector3 Min, Vector3 Max) WorldBox(IEnumerable<MeshVisual> visuals)
    {
        // Starts inside out, so the first corner replaces both ends; with no visuals the box stays
        // that way.
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var v in visuals)
        {
            var mesh = v.Mesh!;
            for (var k = 0; k < 8; k++)
            {
                // The three low bits of k choose minimum or maximum for X, Y and Z: k = 5 takes
                // the largest X, the smallest Y and the largest Z.
                var corner = new Vector3((k & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (k & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (k & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                // All eight corners are transformed because a rotated mesh can have its world
                // extremes at any of them.
                var world = v.Transform.TransformPoint(corner);
                (min, max) = (Vector3.Min(min, world), Vector3.Max(max, world));
            }
        }

        return (min, max);
    }

    [Fact]
    public void The_level_gets_back_the_near_plane_it_had()
    {
        using var p = new MiniGamePlayer("TossACoinGame");
        // Drops the stage's first event, which would set a near plane of its own and hide what the
        // game gave back.
        p.Find<SequenceSystemBase>("Won").EventDelayPairs.RemoveAt(0);
        p.Begin();
        // Differs from both the close-up's plane and the 0.2 the next stage sets in the test
        // above, so finding it again means that it was restored.
        SceneCamera.Main!.NearClip = 0.45f;
        GestureGameBots.Swipe(p, 120f);
        p.WaitUntil(() => p.Stage == "Won", 6);
        Assert.Equal(0.45f, SceneCamera.Main!.NearClip);
        AssertNoWarnings(p);
    }

    // ---------------------------------------------------------------- the bottle

    private static float Yaw(MiniGamePlayer p) => p.Node("Bottle").Transform.EulerAngles.Y;

    [Fact]
    public void The_bottle_makes_three_quick_turns_each_from_the_start_then_its_last_turn_and_completes_a_frame_later()
    {
        using var p = new MiniGamePlayer("TruthOrDare").Begin();
        var start = Yaw(p);
        Assert.Equal(340f, start, 2);
        Assert.True(p.Shows("Tap Hand"));

        p.Tap(new Vector2(900, 300));
        Assert.False(p.Shows("Bottle Canvas"));
        p.Wait(0.25);
        var midFirst = Yaw(p);
        p.Wait(0.5);
        var midSecond = Yaw(p);
        // The two readings are half a second apart, the length of one quick turn. Equal angles
        // mean that the second turn began again at the start instead of going on from where the
        // first ended.
        Assert.Equal(midFirst, midSecond, 1);
        Assert.NotEqual(start, midFirst, 1);

        p.WaitUntil(() => p.Stage == "Won", 2.5);
        // The last turn ends at 936 degrees, which is two full turns and 216.
        Assert.Equal((340f + 340f + 256f) % 360f, Yaw(p), 1);
        AssertNoWarnings(p);
    }

    // ---------------------------------------------------------------- the masks

    private static string Saved() => SavedSettings.GetString(MaskController.MaskKey, string.Empty);

    /// <summary>
    /// The point comes from the mask's place in the scene and not from its visibility, so a hidden
    /// or disabled mask can be tapped as well.
    /// </summary>
    private static void TapMask(MiniGamePlayer p, string mask) => p.Tap(p.ScreenOf(p.Node(mask).Transform.Position));

    [Fact]
    public void A_choice_is_saved_and_worn_at_once_the_last_one_stands_and_masks_ignore_presses_once_confirmed()
    {
        using var p = new MiniGamePlayer("SelectMaskGame").Begin();
        // Nothing has been saved yet, so there is no choice to confirm and no mask to wear.
        Assert.False(p.Shows("Select"));
        Assert.All(["Worn Cat", "Worn Fox", "Worn Moon"], m => Assert.False(p.Shows(m)));
        p.WaitUntil(() => p.Shows("Mask Hand"), 1);
        Assert.Equal(p.ScreenOf(p.Node("Cat Mask").Transform.Position), p.ScreenOfUi("Mask Hand"));

        TapMask(p, "Fox Mask");
        Assert.Equal("fox", Saved());
        Assert.True(p.Shows("Worn Fox"));
        Assert.False(p.Shows("Fox Mask"));
        Assert.True(p.Shows("Select"));
        Assert.False(p.Shows("Mask Hand"));

        TapMask(p, "Moon Mask");
        Assert.Equal("moon", Saved());
        // The mask given up goes back on offer, so one is worn at a time.
        Assert.True(p.Shows("Fox Mask"));
        Assert.False(p.Shows("Worn Fox"));
        Assert.True(p.Shows("Worn Moon"));

        p.Tap(p.ScreenOfUi("Select"));
        Assert.Equal("Won", p.Stage);
        // The stage has moved on; the saved value must stay as confirmed even though the tap lands
        // on a mask.
        TapMask(p, "Cat Mask");
        Assert.Equal("moon", Saved());
        Assert.True(p.WaitForLevelEnd());
        Assert.Single(p.Analytics, "stage_complete");
    }

    [Fact]
    public void The_saved_mask_is_worn_in_a_later_scene_whose_game_offers_the_others_and_the_button_from_the_start()
    {
        using var data = new ScratchFolder("gloamery-masks");
        // The inner block closes the first world before the second opens the same folder, so the
        // choice can reach it only through what was saved.
        using (var first = new MiniGamePlayer("SelectMaskGame", dataDirectory: data.Root).Begin())
        {
            TapMask(first, "Cat Mask");
            first.Tap(first.ScreenOfUi("Select"));
            Assert.True(first.WaitForLevelEnd());
        }

        using var later = new MiniGamePlayer("SelectMaskGame", dataDirectory: data.Root);
        Assert.Equal("cat", Saved());
        // Checked before Begin: the mask is put on with the scene, not by the game.
        Assert.True(later.Shows("Worn Cat"));
        Assert.False(later.Shows("Worn Fox"));

        later.Begin();
        Assert.True(later.Shows("Select"));
        Assert.False(later.Shows("Cat Mask"));
        later.WaitUntil(() => later.Shows("Mask Hand"), 1);
        // The cat is worn and no longer on offer, so the hand points at the next mask.
        Assert.Equal(later.ScreenOf(later.Node("Fox Mask").Transform.Position), later.ScreenOfUi("Mask Hand"));

        // Confirming without a new choice keeps the saved one and completes the level.
        later.Tap(later.ScreenOfUi("Select"));
        Assert.True(later.WaitForLevelEnd());
        Assert.Equal("cat", Saved());
    }

    // ---------------------------------------------------------------- whose heart?

    [Theory]
    [InlineData("Mirabel", "Won")]
    [InlineData("The Lodger", "Lost")]
    [InlineData("Prudence", "Lost")]
    public void A_wrong_ghost_still_completes_the_stage_and_then_runs_its_failure_branch(string ghost, string stage)
    {
        using var p = new MiniGamePlayer("SelectCarlLoverGhostGame");
        // Read before Begin, which moves the ghosts to their line-up spots; at the end the ghost
        // must be back here.
        var start = p.Node(ghost).Transform.Position;
        p.Begin();
        Assert.Equal(p.Node(ghost + " Spot").Transform.Position, p.Node(ghost).Transform.Position);
        Assert.False(p.Shows("Carl"));

        p.Tap(GestureGameBots.ButtonOf(p, ghost));
        var button = p.Find<UiButton>(ghost + " Button");
        Assert.False(button.Interactable);
        Assert.Equal(new Vector3(SelectCarlLoverGhostGame.ChosenScale), button.Transform.LocalScale);
        Assert.EndsWith("GreenButton", p.Find<UiImage>(ghost + " Button").Sprite!.Texture.Name, StringComparison.Ordinal);
        // The buttons of the two ghosts not chosen have gone, so one is left.
        Assert.Single(new[] { "Mirabel", "The Lodger", "Prudence" }, g => p.Shows(g + " Button"));

        // A second tap on the chosen, now disabled button; the single stage_complete below shows
        // that it did not count again.
        p.Tap(GestureGameBots.ButtonOf(p, ghost));
        p.WaitUntil(() => p.Stage != "Play", 1.5);
        Assert.Equal(stage, p.Stage);
        Assert.True(p.Shows("Carl"));
        Assert.False(p.Shows("Lineup Camera"));
        Assert.Equal(start, p.Node(ghost).Transform.Position);
        Assert.Equal("It was you all along, " + ghost, UIManager.Instance!.UIGamePlay!.UISpeech!.currentSpeech);

        // Choosing counts as completing whoever was chosen, so a wrong ghost also gives a correct
        // dot and no stage_fail; the difference shows only in the stage that follows.
        Assert.Single(p.Analytics, "stage_complete");
        Assert.DoesNotContain("stage_fail", p.Analytics);
        Assert.Equal([UILevelPointState.Correct], p.Dots);
        AssertNoWarnings(p);
    }

    [Theory]
    [InlineData(1, "Baby Shark")]
    [InlineData(0, "Rock")]
    [InlineData(null, "Rock")]
    public void The_party_music_follows_the_song_the_photo_game_chose(int? stored, string playing)
    {
        using var p = new MiniGamePlayer("SelectCarlLoverGhostGame", () =>
        {
            // With null nothing is stored, which covers a player who has not made that choice; it
            // must sound the same as a stored 0.
            if (stored is { } value)
            {
                SavedSettings.SetInt(TakeGhostPhotoGame.IsBabySharkKey, value);
            }
        }).Begin();

        Assert.True(p.Find<SoundSource>(playing).IsPlaying);
        Assert.False(p.Find<SoundSource>(playing == "Rock" ? "Baby Shark" : "Rock").IsPlaying);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Being within a tolerance is not transitive, so no finer hash could agree with Equals; a
        /// constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
