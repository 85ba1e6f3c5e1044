/*
 * Drives three hold-and-drag games frame by frame through MiniGamePlayer with a simulated finger,
 * then checks what is shown, logged, pulsed and reported. Each test builds its own player and
 * disposes it. Begin comes before the finger is used; the flag-off test skips it and only watches
 * the opening sequence. Changes to the level or the stored settings are made before Begin. Endings
 * are timed as frame differences multiplied by HeadlessHost.FrameSeconds.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion.Timelines;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;
using Gloamery.Platform.Haptics;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The rune, the cream and the ghost vacuum on their gallery levels: held time, the line, the points and the story flag.</summary>
public sealed class HoldGameTests
{
    private static readonly Vector2 Middle = new(540, 800);

    private static void AssertNoWarnings(MiniGamePlayer p) => Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);

    // ---------------------------------------------------------------- the vacuum

    /// <summary>Moved reports counted until the first ghost flies: the frame that touched adds nothing, and the ghost goes at the first report past one second.</summary>
    private static int ReportsUntilAGhostFlies(MiniGamePlayer p, string wisp)
    {
        // The finger must already be down, since the loop only steps frames. A ghost that never
        // moves gives 200, which misses the caller's range instead of hanging the test.
        var start = p.Node(wisp).Transform.Position;
        var reports = 0;
        while (p.Node(wisp).Transform.Position == start && reports < 200)
        {
            p.Host.Step();
            reports++;
        }

        return reports;
    }

    [Fact]
    public void A_ghost_flies_at_the_first_report_past_a_second_held_after_light_pulses_then_one_heavy()
    {
        using var p = new MiniGamePlayer("GhostThrowGame").Begin();
        var haptics = p.Haptics;
        p.Press(Middle);
        Assert.True(p.Shows("Suction"));
        Assert.False(p.Shows("Vacuum Canvas"));

        // The move that pulls is tweened from the next frame on: one report more than the held second.
        Assert.InRange(ReportsUntilAGhostFlies(p, "Wisp 1"), 61, 62);
        Assert.Equal(5, haptics.Count(HapticPulse.MediumImpact));
        Assert.Equal(1, haptics.Count(HapticPulse.HeavyImpact));
        Assert.Equal(Vector3.Normalize(p.Node("Vacuum Mouth").Transform.Position - p.Node("Wisp 1").Transform.Position),
            p.Node("Wisp 1").Transform.Up, new Vector3Near(1e-3f));
        p.Wait(1.1);
        Assert.Equal(p.Node("Vacuum Mouth").Transform.Position, p.Node("Wisp 1").Transform.Position, new Vector3Near(1e-3f));
        Assert.Equal(Vector3.One, p.Node("Wisp 1").Transform.LocalScale, new Vector3Near(1e-4f));
        p.Release();
        Assert.False(p.Shows("Suction"));
        Assert.True(p.Shows("Vacuum Canvas"));
    }

    [Fact]
    public void Held_time_carries_over_when_the_finger_lifts_and_three_ghosts_end_the_game_a_second_and_a_half_later()
    {
        using var p = new MiniGamePlayer("GhostThrowGame").Begin();
        var start = p.Node("Wisp 1").Transform.Position;

        // Taps add nothing: neither the touching frame nor the lifting one is a moved report.
        for (var i = 0; i < 10; i++)
        {
            p.Tap(Middle);
        }

        // 0.6 + 0.3 = 0.9 seconds is short of one second, so the ghost stays; the next 0.2 makes
        // 1.1 and it flies. If lifting reset the time, none of these holds would be long enough
        // alone.
        HoldGameBots.Hold(p, 0.6);
        HoldGameBots.Hold(p, 0.3);
        Assert.Equal(start, p.Node("Wisp 1").Transform.Position);
        HoldGameBots.Hold(p, 0.2);
        Assert.NotEqual(start, p.Node("Wisp 1").Transform.Position);

        // Two ghosts are left, about two seconds of holding, inside the 2.5 limit. The finger
        // stays down, so Suction can only vanish because the game has ended.
        p.Press(Middle);
        p.WaitUntil(() => !p.Shows("Suction"), 2.5);
        var ended = p.Host.Frame;
        Assert.Equal(1, p.Haptics.Count(HapticPulse.HeavyImpact) - 2);
        p.WaitUntil(() => p.Stage == "Won", 2);
        Assert.Equal(GhostThrowGame.EndingSeconds, (p.Host.Frame - ended) * HeadlessHost.FrameSeconds, 0.05);
        p.Release();
        AssertNoWarnings(p);
    }

    // ---------------------------------------------------------------- the cream

    private static MiniGamePlayer CreamWithFlag(int? stored)
    {
        var p = new MiniGamePlayer("BodyCreamGame", () =>
        {
            // Null stores nothing and leaves the key missing, while 0 matches the pattern and is
            // stored, so both cases are covered.
            if (stored is { } value)
            {
                SavedSettings.SetInt(BodyCreamGame.ActiveKey, value);
            }
        });

        // Without the gallery's own choice step: the flag stays as stored.
        p.Find<MiniGameSequence>("Play").EventDelayPairs.RemoveAt(1);
        // The step was removed by position, so this depends on the order of the level's Play
        // sequence. The player has not begun, and the caller disposes it.
        return p;
    }

    /// <summary>
    /// The 2 shows that non-zero is not enough: like a missing key or 0 it counts as off, while the
    /// rubbing test turns the flag on with 1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void With_the_story_flag_off_the_stage_completes_one_frame_after_play_into_its_failure_branch(int? stored)
    {
        using var p = CreamWithFlag(stored);
        var play = p.Find<SequenceSystemBase>("Play");
        // Count is read after CreamWithFlag took a step out, so Count - 1 is the last step left.
        // Stopping exactly there lets the single Step below pin the change to the next frame.
        p.WaitUntil(() => play.currentIndex == play.EventDelayPairs.Count - 1, 5);
        Assert.Equal("Play", p.Stage);
        p.Host.Step();

        // Lost is the branch taken, not a failed level: the stage is reported complete and its dot
        // is Correct.
        Assert.Equal("Lost", p.Stage);
        Assert.Contains("stage_complete", p.Analytics);
        Assert.DoesNotContain("stage_fail", p.Analytics);
        Assert.Equal([UILevelPointState.Correct], p.Dots);
        Assert.False(p.Shows("Cream Canvas"));
        Assert.False(p.Shows("Cream Camera"));
    }

    [Fact]
    public void The_rubbing_plays_only_while_the_finger_is_down_and_reaches_its_time_over_several_touches()
    {
        using var p = CreamWithFlag(1).Begin();
        var timeline = p.Find<TimelineDirector>("Rubbing");
        Assert.True(p.Shows("Cream Canvas"));

        // Two holds of 2.0 seconds are not enough, and the third touch gets at most 1.5 more. Had
        // the time restarted with each touch, the third could not finish.
        HoldGameBots.Hold(p, 2.0);
        Assert.Equal(DirectorState.Paused, timeline.State);
        Assert.True(p.Shows("Cream Canvas"));
        var rubbed = timeline.Time;
        p.Wait(1.0);
        Assert.Equal(rubbed, timeline.Time);

        HoldGameBots.Hold(p, 2.0);
        Assert.Null(p.LevelWon);
        p.Press(Middle);
        Assert.False(p.Shows("Cream Canvas"));
        p.WaitUntil(() => p.Shows("Amber"), 1.5);
        var done = p.Host.Frame;
        Assert.False(p.Shows("Cream Jar"));
        Assert.Same(p.Node("Dave").Transform, p.Node("Cream").Transform.Parent);
        Assert.False(p.Shows("Cream Camera"));
        p.WaitUntil(() => p.Stage == "Won", 1.5);
        Assert.Equal(BodyCreamGame.EndingSeconds, (p.Host.Frame - done) * HeadlessHost.FrameSeconds, 0.05);
        p.Release();
        Assert.Equal([UILevelPointState.Correct], p.Dots);
        AssertNoWarnings(p);
    }

    // ---------------------------------------------------------------- the rune

    private static LineVisual Line(MiniGamePlayer p) => p.Find<LineVisual>("Drawn Line");

    [Fact]
    public void Nothing_is_drawn_until_the_pen_first_touches_a_rune_point_and_a_resting_finger_adds_no_line()
    {
        using var p = new MiniGamePlayer("DrawGame").Begin();
        Assert.True(p.Shows("Hint"));

        p.Press(Middle);
        Assert.False(p.Shows("Hint"));
        p.DragTo(Middle + new Vector2(-250, 0), 20);
        Assert.Equal(0, Line(p).PointCount);

        HoldGameBots.SteerOnto(p, "Rune Point 5");
        Assert.False(HoldGameBots.IsRed(p, "Rune Point 5"));
        var drawn = Line(p).PointCount;
        Assert.True(drawn > 0);
        p.Wait(0.5);
        Assert.Equal(drawn, Line(p).PointCount);
        p.Release();
        Assert.True(p.Shows("Hint"));

        // A new touch goes on from where the pen is.
        var pen = p.Node("Pen").Transform.Position;
        // The touch lands far from the last one, yet the pen stays put: it follows the finger's
        // travel, not its place.
        p.Press(new Vector2(100, 100));
        Assert.Equal(pen, p.Node("Pen").Transform.Position);
        p.DragTo(new Vector2(160, 100), 5);
        Assert.True(Line(p).PointCount > drawn);
    }

    [Fact]
    public void The_pen_never_leaves_its_box()
    {
        using var p = new MiniGamePlayer("DrawGame").Begin();
        var min = p.Node("Pen Min").Transform.LocalPosition;
        var max = p.Node("Pen Max").Transform.LocalPosition;

        // The surface is turned half round: the finger's left and up are the pen's local +x and -z.
        p.Press(new Vector2(1000, 100));
        // The finger goes 980 left and 1780 up, which drives the pen into one corner of the box;
        // the way back drives it into the opposite one. Equality is exact because a stopped
        // coordinate takes the limit itself.
        p.DragTo(new Vector2(20, 1880), 30);
        var pen = p.Node("Pen").Transform.LocalPosition;
        Assert.Equal(max.X, pen.X);
        Assert.Equal(min.Z, pen.Z);
        p.DragTo(new Vector2(1060, 40), 30);
        pen = p.Node("Pen").Transform.LocalPosition;
        Assert.Equal(min.X, pen.X);
        Assert.Equal(max.Z, pen.Z);
        p.Release();
        Assert.Null(p.LevelWon);
    }

    [Fact]
    public void A_point_passed_twice_counts_once_and_the_last_two_found_together_complete_the_rune_once()
    {
        using var p = new MiniGamePlayer("DrawGame");

        // Two points of the rune at one place, off the pen's other paths: the pen finds both in one report.
        var corner = p.Node("Rune Point 5").Transform.LocalPosition with { X = 0.15f, Z = -0.15f };
        p.Node("Rune Point 5").Transform.LocalPosition = corner;
        p.Node("Rune Point 6").Transform.LocalPosition = corner;
        p.Begin();
        p.Press(Middle);
        foreach (var point in new[] { "Rune Point 1", "Rune Point 2", "Rune Point 1", "Rune Point 3", "Rune Point 4" })
        {
            // Five visits find four different points, as Rune Point 1 comes twice. Points 5 and 6
            // remain, so the level is still undecided after the loop.
            HoldGameBots.SteerOnto(p, point);
        }

        Assert.Null(p.LevelWon);
        Assert.True(p.Shows("Draw Area"));
        // One steer takes the found points from four to six in a single report. Completing once
        // per point would send stage_complete twice, which Assert.Single below catches.
        HoldGameBots.SteerOnto(p, "Rune Point 5");
        Assert.False(p.Shows("Draw Area"));
        Assert.False(p.Shows("Pen"));
        Assert.True(p.Shows("Drawn Line"), "the drawn rune stays");
        p.Release();
        Assert.True(p.WaitForLevelEnd());
        Assert.Single(p.Analytics, "stage_complete");
        AssertNoWarnings(p);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equal values must share a hash. Nearness is not transitive, so no finer hash could
        /// promise that, and one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
