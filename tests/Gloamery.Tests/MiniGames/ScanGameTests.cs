/*
 * Plays the body-heat, EMF and UV-light games without a screen and checks what a player would see.
 * Each test creates its own MiniGamePlayer for one named game, calls Begin, then presses, drags
 * and waits through simulated frames before reading visibility, transforms or the stage.
 * ScanGameBots supplies the places to touch and the longer routines, such as reading every dancer.
 * Touches follow Begin, and a frame is often stepped after a press or release so that the game has
 * handled it before the next move or assertion.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The body-heat, EMF and UV-light games on their gallery levels: readings that pause and resume, locks that hold, lamps lit in order, the level the EMF game ends, and the corridor of footprints.</summary>
public sealed class ScanGameTests
{
    private static readonly Vector2 Floor = new(540, 380);

    [Theory]
    [InlineData("BodyHeatGame", "Thermometer", "Heat Canvas")]
    [InlineData("EMFMeasurementGame", "EMF Meter", "EMF Canvas")]
    public void The_tool_and_its_canvas_stay_hidden_until_the_game_is_played(string game, string tool, string canvas)
    {
        using var p = new MiniGamePlayer(game);
        // A frame runs before Begin, so the tool and canvas are checked in a game that is already
        // running but not yet being played.
        p.Host.Step();
        Assert.False(p.Shows(tool));
        Assert.False(p.Shows(canvas));

        p.Begin();
        Assert.True(p.Shows(tool));
        Assert.True(p.Shows(canvas));
    }

    [Fact]
    public void A_reading_pauses_while_the_finger_is_up_resumes_anywhere_and_the_lock_holds_wherever_the_tool_goes()
    {
        using var p = new MiniGamePlayer("BodyHeatGame");
        p.Begin();
        var ring = p.Find<UiImage>("Reading");
        p.Press(ScanGameBots.Chest(p, "Bram"));
        p.Wait(0.5);
        p.Release();
        p.Host.Step();
        // Half a second of holding fills about half the ring, so a whole reading takes roughly one
        // second. The band of 0.05 either way leaves room for whole frames.
        var half = ring.FillAmount;
        Assert.InRange(half, 0.45f, 0.55f);
        Assert.False(p.Shows("Tutorial"));

        // A second is twice what the reading still needs. Had time counted with the finger up, the
        // ring would be full and the result showing.
        p.Wait(1.0);
        Assert.Equal(half, ring.FillAmount);
        Assert.False(p.Shows("Result Bram"));

        // Down again on the empty floor: the tool goes there, the reading goes on, the head keeps to Bram.
        p.Press(Floor);
        // This brings the ring to about 0.8, so the head and the tool are checked in the middle of
        // the reading. The last fifth then fits within the half-second limit of the wait below.
        p.Wait(0.3);
        var head = p.Node("Thermometer").FindChild("Head")!.Transform;
        var bram = p.Node("Bram").Transform.Position + (Vector3.UnitY * BodyHeatGame.HeadAbove);
        // For unit vectors a dot product above 0.999 means they are less than about 2.6 degrees
        // apart.
        Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(bram - head.Position)) > 0.999f, "the head points at Bram");
        Assert.True(Vector2.Distance(Floor, p.ScreenOf(p.Node("Thermometer").Transform.Position)) < 2f, "the thermometer is under the finger");
        p.WaitUntil(() => p.Shows("Result Bram"), 0.5);
        Assert.False(p.Shows("Reading"));
        Assert.True(p.Node("Result Bram").FindChild("Temperature")!.ActiveSelf);
        p.Release();
        p.Host.Step();

        // Read once: Bram can no longer be locked on.
        p.Press(ScanGameBots.Chest(p, "Bram"));
        p.Wait(1.5);
        Assert.False(p.Shows("Reading"));
        p.Release();
    }

    [Fact]
    public void The_result_buttons_wake_only_once_everyone_is_read_and_the_choice_shows_every_answer()
    {
        using var p = new MiniGamePlayer("BodyHeatGame");
        p.Begin();
        ScanGameBots.HoldUntil(p, ScanGameBots.Chest(p, "Carl"), () => p.Shows("Result Carl"));
        // Two people are still unread here, so this tap on a visible result must neither end the
        // level nor leave the Play stage.
        p.Tap(p.ScreenOfUi("Result Carl"));
        p.Wait(0.2);
        Assert.Null(p.LevelWon);
        Assert.Equal("Play", p.Stage);

        ScanGameBots.HoldUntil(p, ScanGameBots.Chest(p, "Bram"), () => p.Shows("Result Bram"));
        ScanGameBots.HoldUntil(p, ScanGameBots.Chest(p, "Dave"), () => p.Shows("Result Dave"));
        Assert.False(p.Shows("Thermometer"));
        p.Tap(p.ScreenOfUi("Result Dave"));
        Assert.Equal("Lost", p.Stage);
        // The expected marks follow the order in which Teachers lists the names. A missing sprite
        // gives null, which fails the comparison instead of throwing.
        Assert.Equal(["Cross", "Check", "Cross"], ScanGameBots.Teachers(p).Select(t => Path.GetFileName(p.Find<UiImage>("Result " + t).Sprite?.Texture.ResourcePath)));
        Assert.All(ScanGameBots.Teachers(p), t => Assert.False(p.Find<UiButton>("Result " + t).Interactable));
        Assert.True(p.Shows("Heat Canvas"));
        p.Wait(1.05);
        Assert.False(p.Shows("Heat Canvas"));
        Assert.False(p.WaitForLevelEnd());
    }

    [Fact]
    public void The_meter_lights_its_lamps_in_order_during_a_reading_and_never_goes_below_its_floor()
    {
        using var p = new MiniGamePlayer("EMFMeasurementGame");
        p.Begin();
        var lamps = new List<int>();
        p.Press(ScanGameBots.Chest(p, "Lana"));
        // The condition also records: each poll stores how many lamps are lit before it asks
        // whether the ghost has appeared. The list therefore holds the whole reading, including
        // the poll at which it ends.
        p.WaitUntil(() =>
        {
            lamps.Add(Enumerable.Range(1, 5).Count(n => p.Shows("Bulb " + n)));
            return p.Node("Lana").FindChild("Ghost")!.ActiveSelf;
        }, 2);
        p.Release();
        p.Host.Step();

        // Distinct keeps values in the order first seen, so a skipped lamp count fails here. The
        // comparison with the sorted list then catches a lamp going out midway.
        Assert.Equal([0, 1, 2, 3, 4, 5], lamps.Distinct());
        Assert.Equal(lamps.Order(), lamps);
        // The lamps must stay lit after the finger has lifted, since the next part relies on a
        // lock, not a release, to reset them.
        Assert.True(Enumerable.Range(1, 5).All(n => p.Shows("Bulb " + n)) && Enumerable.Range(1, 5).Reverse().First(n => p.Shows("Bulb " + n)) == 5);
        Assert.False(p.Node("Lana").FindChild("Human")!.ActiveSelf);

        // Dragged to the bottom of the screen the meter's plane would take it under the floor.
        p.Press(new Vector2(540, 20));
        p.Wait(0.1);
        Assert.Equal(0.15f, p.Node("EMF Meter").Transform.Position.Y, 4);

        // The next lock starts the lamps over.
        p.DragTo(ScanGameBots.Chest(p, "Carl"), 5);
        p.Wait(0.1);
        // A tenth of a second into the new reading one or two lamps are lit. Five would mean that
        // Lana's reading had carried over.
        Assert.InRange(Enumerable.Range(1, 5).Count(n => p.Shows("Bulb " + n)), 1, 2);
        p.Release();
    }

    [Fact]
    public void Everyone_read_the_game_completes_and_a_second_later_completes_the_level_once()
    {
        using var p = new MiniGamePlayer("EMFMeasurementGame");
        p.Begin();
        ScanGameBots.ReadEveryDancer(p);
        Assert.Equal("Won", p.Stage);
        // Taken while the stage has just become Won, so the difference below measures the delay
        // between winning the game and completing the level.
        var won = GameClock.Time;
        Assert.False(p.Shows("EMF Canvas"));
        Assert.False(p.Shows("EMF Meter"));
        Assert.True(p.WaitForLevelEnd(3));
        Assert.Equal(EMFMeasurementGame.LevelCompleteSeconds, GameClock.Time - won, 1);
        // The extra two seconds give a repeated completion time to be reported. Single then fails
        // on a second event as well as on none.
        p.Wait(2);
        Assert.Single(p.Analytics, "level_complete");
        Assert.Single(p.Analytics, "stage_complete");
    }

    [Fact]
    public void The_lamp_moves_a_unit_for_every_four_hundred_pixels_the_finger_moves_up_along_and_right_across()
    {
        using var p = new MiniGamePlayer("UVLightGame");
        p.Begin();
        var lamp = p.Node("UV Lamp").Transform;
        var start = lamp.Position;

        p.Press(new Vector2(540, 600));
        p.Host.Step();
        p.DragTo(new Vector2(540, 720), 12);
        // 120 pixels up divided by 400 is 0.3 units along X, and Z must not change.
        Assert.Equal(start.X + 0.3f, lamp.Position.X, 3);
        Assert.Equal(start.Z, lamp.Position.Z, 3);

        p.DragTo(new Vector2(740, 720), 12);
        Assert.Equal(start.X + 0.3f, lamp.Position.X, 3);
        // 200 pixels to the right divided by 400 is 0.5 units, towards negative Z. The earlier X
        // travel is kept.
        Assert.Equal(start.Z - 0.5f, lamp.Position.Z, 3);
        Assert.Equal(start.Y, lamp.Position.Y, 3);
        p.Release();
    }

    [Fact]
    public void The_lamp_stays_in_its_corridor_until_the_footprint_is_found_which_opens_it_to_the_next_end()
    {
        using var p = new MiniGamePlayer("UVLightGame");
        p.Begin();
        var lamp = p.Node("UV Lamp").Transform;
        var firstEnd = p.Node("Corridor End 1").Transform.Position;
        Assert.Equal("Footprint 1", ScanGameBots.Faint(p)?.Name);

        // Across to the far side (away from the first footprint), then up as far as it goes.
        p.Press(new Vector2(540, 600));
        p.Host.Step();
        p.DragTo(new Vector2(100, 600), 20);
        // 1300 pixels would be 3.25 units, so it is the corridor that stops the lamp, exactly
        // level with the end marker.
        p.DragTo(new Vector2(100, 1900), 40);
        Assert.Equal(firstEnd.X, lamp.Position.X, 3);
        Assert.Equal(firstEnd.Z, lamp.Position.Z, 3);
        Assert.Equal(0f, lamp.Position.Y, 3);
        p.Release();
        p.Host.Step();
        Assert.True(p.Shows("Tutorial"));

        // Back across onto the footprint: found; the corridor opens to the next end.
        p.Press(new Vector2(100, 600));
        p.Host.Step();
        Assert.False(p.Shows("Tutorial"));
        // 510 pixels right is about 1.3 units across, enough to bring the light from the far side
        // onto the footprint.
        p.DragTo(new Vector2(610, 600), 40);
        p.Wait(0.3);
        Assert.Equal("Footprint 2", ScanGameBots.Faint(p)?.Name);
        // 300 pixels is 0.75 units, so passing the old end by more than 0.5 is possible if the
        // corridor has really opened.
        p.DragTo(new Vector2(610, 900), 20);
        Assert.True(lamp.Position.X > firstEnd.X + 0.5f, "past the first end");
        p.Release();
    }

    [Fact]
    public void A_footprint_found_as_the_finger_lifts_counts_at_the_first_move_of_the_next_touch()
    {
        using var p = new MiniGamePlayer("UVLightGame");
        p.Begin();
        var lamp = p.Node("UV Lamp").Transform;
        var print = p.Node("Footprint 1");
        var finger = new Vector2(540, 400);
        p.Press(finger);
        p.Host.Step();

        // Up the corridor a little at a time until the light touches the footprint, and let go at once.
        while (!Touches(lamp.Position, print.Transform.Position))
        {
            // Six pixels move the lamp 0.015 units per frame, so the loop ends in the first frame
            // of contact and the finger lifts before another move can count the find.
            finger += new Vector2(0, 6);
            p.Host.Pointer.MoveTo(finger);
            p.Host.Step();
        }

        p.Release();
        p.Wait(0.6);
        // The lowest alpha among the footprint's sprites is 1, so the whole print has finished
        // appearing during the wait although the finger is up.
        Assert.Equal(1f, print.GetComponentsInChildren<SpriteVisual>().Min(s => s.Color.A), 3);
        Assert.Null(ScanGameBots.Faint(p));
        Assert.True(p.Node("Footprint 2").GetComponentsInChildren<SpriteVisual>().All(s => s.Color.A == 0f), "the next one is not searched yet");

        // The finger comes down where it lifted and moves no further. Two frames are enough for
        // the find to count and the next footprint to turn faint.
        p.Press(finger);
        p.Host.Step(2);
        Assert.Equal("Footprint 2", ScanGameBots.Faint(p)?.Name);
        p.Release();
    }

    // The lamp's lit area (0.8 across, 0.6 ahead of it) over the footprint's trigger.
    private static bool Touches(Vector3 lamp, Vector3 print) =>
        MathF.Abs(lamp.X + 0.6f - print.X) < 0.4f + 0.25f && MathF.Abs(lamp.Z - print.Z) < 0.4f + 0.175f;
}
