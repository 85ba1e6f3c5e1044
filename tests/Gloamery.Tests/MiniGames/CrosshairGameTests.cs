/*
 * Plays the flame thrower and vacuum levels through a simulated finger and checks what the
 * crosshair does to the ghosts under it. The crosshair moves by as much as the finger has moved
 * since the press, so the tests note where it stands first, press at Grip and then move the finger
 * by the difference between the ghost's place on screen and that start. Track wraps this for
 * holding the flame on a moving ghost and reports the seconds held. Time advances only as the host
 * steps frames, which makes the durations checked here repeatable.
 */
using System.Numerics;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The flame thrower and the vacuum on their gallery levels: burning by held time, the haptic train, arrivals, the suck-in and the crosshair's edge.</summary>
public sealed class CrosshairGameTests
{
    /// <summary>
    /// Any finger movement is measured from this point; it need not lie on the crosshair or on a
    /// ghost.
    /// </summary>
    private static readonly Vector2 Grip = CrosshairGameBots.Grip;

    [Fact]
    public void Two_seconds_in_the_flames_burn_a_ghost_and_lifting_the_finger_keeps_what_it_has_left()
    {
        using var p = new MiniGamePlayer("FlameThrowerGame");
        p.Begin();
        var ghost = p.Node("Flying Ghost 3");
        p.WaitUntil(() => ghost.ActiveInHierarchy, 1);

        // The ghost stands 2 s of flame: 1.2 s here leaves 0.8 s, which the second hold has to use
        // up. Had the pause in between healed it, that hold would need the full 2 s and run out at
        // 1.5 s.
        Track(p, ghost, 1.2);
        Assert.True(CrosshairGameBots.Unburnt(ghost));
        p.Wait(0.5);
        Assert.True(CrosshairGameBots.Unburnt(ghost));

        var held = Track(p, ghost, 1.5, until: () => !CrosshairGameBots.Unburnt(ghost));
        Assert.Equal(0.8, held, 1);
        Assert.Equal("Burn", p.BodyClip("Flying Ghost 3"));

        // Burning, it flies no further; a second later it is gone.
        var at = ghost.Transform.Position;
        // Checks on both sides of the one-second mark: still there after 0.9 s, gone after 1.05 s.
        p.Wait(0.9);
        Assert.Equal(at, ghost.Transform.Position);
        Assert.True(ghost.ActiveInHierarchy);
        p.Wait(0.15);
        Assert.False(ghost.ActiveInHierarchy);
        // One burnt ghost does not decide the level while others are still coming.
        Assert.Null(p.LevelWon);
    }

    /// <summary>
    /// What burns is what the player sees burning: held on a ghost, far down the hall or close, the
    /// flame carries from the nozzle to the crosshair, and flames are drawn over the ghost under it.
    /// </summary>
    [Theory]
    [InlineData("Flying Ghost 3", 0.2)]
    [InlineData("Flying Ghost 1", 0.2)]
    [InlineData("Flying Ghost 1", 12.0)]
    public void The_flame_lands_on_the_ghost_under_the_crosshair(string name, double after)
    {
        using var p = new MiniGamePlayer("FlameThrowerGame");
        p.Begin();
        var ghost = p.Node(name);
        p.WaitUntil(() => ghost.ActiveInHierarchy, 1);
        p.Wait(after);
        // Read before the press, as the zero point for the finger offsets in the loop.
        var start = p.ScreenOfUi("Crosshair");
        p.Press(Grip);
        p.Host.Step();
        for (var frame = 0; frame < 50; frame++)
        {
            // Aimed anew each frame because the ghost keeps flying; the 50 frames also give the
            // flame time to reach it.
            p.Host.Pointer.MoveTo(Grip + (p.ScreenOf(ghost.Transform.Position + CrosshairGameBots.GhostCentre) - start));
            p.Host.Step();
        }

        var aim = p.ScreenOfUi("Crosshair");
        Assert.True(MiniGameRay.Pick<FlameThrowerGhost>(p.Camera, aim) is not null, "the crosshair is on the ghost");
        var flame = p.Node("Fire").FindChild("Flame")!.GetComponent<Gloamery.Engine.Rendering.ParticleEffect>()!;
        var drawn = new List<Vector2>();
        foreach (var f in flame.Particles)
        {
            drawn.Add(p.ScreenOf(flame.ToWorld(f)));
        }

        // Particles are compared in screen pixels, as the player sees them, so a flame that passes
        // in front of or behind the ghost in depth still counts if it is drawn there.
        var onTheGhost = drawn.Count(d => Vector2.Distance(d, aim) < 100f);
        Assert.True(onTheGhost >= 10, $"{onTheGhost} of {drawn.Count} flames drawn within 100 px of the crosshair at {aim}; nearest {drawn.Min(d => Vector2.Distance(d, aim)):0} px");
        p.Release();
    }

    [Fact]
    public void A_ghost_whose_level_gives_it_no_health_stands_two_seconds_of_flame()
    {
        using var p = new MiniGamePlayer("FlameThrowerGame");
        // A ghost made in code gets no value from level data, so this reads the component's own
        // default.
        Assert.Equal(2f, new SceneNode("Plain Ghost", p.Level).AddComponent<FlameThrowerGhost>().health);
    }

    [Fact]
    public void The_pulses_come_every_fifth_of_a_second_while_the_finger_is_down_even_at_rest_and_stop_when_it_lifts()
    {
        using var p = new MiniGamePlayer("FlameThrowerGame");
        p.Begin();
        var before = p.Haptics.Total;
        p.Press(Grip);
        p.Wait(2.0);
        // 2 s at one pulse per 0.2 s gives 10, or 11 when one falls on both ends of the span. The
        // finger does not move, so the pulses can't depend on dragging.
        Assert.InRange(p.Haptics.Total - before, 10, 11);
        Assert.True(p.Shows("Fire"));

        p.Release();
        p.Wait(0.1);
        var lifted = p.Haptics.Total;
        Assert.False(p.Shows("Fire"));
        Assert.False(p.Shows("Crosshair"));
        p.Wait(1.0);
        Assert.Equal(lifted, p.Haptics.Total);
    }

    [Fact]
    public void The_first_ghost_to_arrive_fails_the_game_in_that_frame_and_stops_the_others()
    {
        using var p = new MiniGamePlayer("FlameThrowerGame");
        p.Begin();
        var ghost = p.Node("Flying Ghost 1").Transform;
        var target = p.Node("Ghost Target 1").Transform.Position;
        // Overwritten in each frame that is still in play, so after the wait it holds the distance
        // one frame before the failure. A value above zero shows that the failure did not come a
        // frame late.
        var before = float.PositiveInfinity;
        p.WaitUntil(() =>
        {
            if (p.Stage == "Play")
            {
                before = Vector3.Distance(ghost.Position, target);
                return false;
            }

            return true;
        }, 30);
        Assert.Equal("Lost", p.Stage);
        Assert.True(Vector3.Distance(ghost.Position, target) < 1e-4f, "it failed as the ghost arrived");
        Assert.True(before > 0f, $"and it was still on its way the frame before ({before})");
        Assert.False(p.Shows("Flame Canvas"));

        // Positions are taken after the failure and again a second later; equal values mean that
        // no other ghost flew on.
        var others = new[] { p.Node("Flying Ghost 2").Transform.Position, p.Node("Flying Ghost 3").Transform.Position, p.Node("Far Ghost 1").Transform.Position };
        p.Wait(1.0);
        Assert.Equal(others, new[] { p.Node("Flying Ghost 2").Transform.Position, p.Node("Flying Ghost 3").Transform.Position, p.Node("Far Ghost 1").Transform.Position });
        Assert.False(p.WaitForLevelEnd());
    }

    [Fact]
    public void Two_ghosts_arriving_in_one_frame_fail_the_game_once()
    {
        using var p = new MiniGamePlayer("FlameThrowerGame");
        var first = p.Node("Flying Ghost 1").Transform.Position;
        // Moving the second ghost by the offset between the two targets gives it the same distance
        // and direction to fly as the first. It has to happen before Begin, while the ghosts are
        // not yet flying.
        var gap = p.Node("Ghost Target 2").Transform.Position - p.Node("Ghost Target 1").Transform.Position;
        p.Node("Flying Ghost 2").Transform.Position = first + gap;
        p.Begin();

        Assert.False(p.WaitForLevelEnd(30));
        // Each arrival could report a failure of its own; a single event of each kind and one dot
        // show that the second was ignored.
        Assert.Single(p.Analytics, "level_fail");
        Assert.Single(p.Analytics, "stage_fail");
        Assert.Equal([UILevelPointState.Wrong], p.Dots);
        Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_crosshair_stops_at_the_edge_of_the_view_while_the_finger_goes_on_and_follows_again_on_the_way_back()
    {
        using var p = new MiniGamePlayer("VacuumGame");
        p.Begin();
        var start = p.ScreenOfUi("Crosshair");
        p.Press(Grip);
        p.Host.Step();
        p.DragTo(Grip + new Vector2(0, 1300), 26);
        var top = p.ScreenOfUi("Crosshair");
        // The view is 1920 pixels high with Y growing upward, so the crosshair is stopped within
        // 50 pixels of the top edge.
        Assert.InRange(top.Y, 1870f, 1920f);
        Assert.Equal(start.X, top.X, 1);

        p.DragTo(Grip + new Vector2(0, 1500), 10);
        Assert.Equal(top, p.ScreenOfUi("Crosshair"));
        p.DragTo(Grip + new Vector2(0, 200), 30);
        // The finger is 200 pixels above Grip and the crosshair 200 above its start, so the
        // stretch beyond the edge left no lasting offset. Had it been dropped, coming down from
        // 1500 to 200 would have put the crosshair 1300 pixels below the edge.
        Assert.Equal(start + new Vector2(0, 200), p.ScreenOfUi("Crosshair"));
        p.Release();
    }

    [Fact]
    public void One_pass_over_a_ghost_sucks_it_in_for_half_a_second_and_passing_again_does_not_restart_it()
    {
        using var p = new MiniGamePlayer("VacuumGame");
        p.Begin();
        var ghost = p.Node("Ghost 3");
        var from = ghost.Transform.Position;
        var nozzle = p.Node("Nozzle").Transform.Position;
        var start = p.ScreenOfUi("Crosshair");
        p.Press(Grip);
        p.Host.Step();
        p.Host.Pointer.MoveTo(Grip + (p.ScreenOf(from + CrosshairGameBots.GhostCentre) - start));
        p.Host.Step();
        // The clock is read after the one frame in which the crosshair is on the ghost; moving
        // away next shows that the suck-in goes on without it.
        var began = GameClock.Time;
        p.Host.Pointer.MoveTo(Grip);
        p.Wait(0.25);

        // A quarter of the way (k = (0.25 / 0.5)²) and three quarters of its size.
        Assert.InRange(Vector3.Distance(from, ghost.Transform.Position) / Vector3.Distance(from, nozzle), 0.23f, 0.27f);
        // The size shrinks by the same k as the way covered: 1 - 0.25 = 0.75.
        Assert.InRange(ghost.Transform.LocalScale.X, 0.73f, 0.77f);
        // Counts the frames in which the ray really hit the ghost, since without such hits the
        // test would say nothing about passing again.
        var passes = 0;
        p.WaitUntil(() =>
        {
            // Back over the shrinking ghost, where its body is drawn, every frame.
            p.Host.Pointer.MoveTo(Grip + (p.ScreenOf(ghost.FindChild("Model/Body")!.Transform.Position) - start));
            passes += MiniGameRay.Pick<VacuumGhost>(p.Camera, p.ScreenOfUi("Crosshair")) is not null ? 1 : 0;
            return ghost.Transform.LocalScale.X <= 0f;
        }, 1);
        Assert.True(passes > 3, "the crosshair passed over it again");
        // Measured from the first pass: a restart by any later hit would stretch this beyond the
        // half second.
        Assert.Equal(VacuumGhost.SuckSeconds, GameClock.Time - began, 1);
        Assert.True(Vector3.Distance(p.Node("Nozzle").Transform.Position, ghost.Transform.Position) < 1e-3f, "in the nozzle");
        p.Release();
        Assert.Null(p.LevelWon);
    }

    // Keeps the crosshair on the ghost for up to the given seconds (or until the condition), then lifts; the seconds held.
    private static double Track(MiniGamePlayer p, SceneNode ghost, double seconds, Func<bool>? until = null)
    {
        var start = p.ScreenOfUi("Crosshair");
        p.Press(Grip);
        p.Host.Step();
        var began = GameClock.Time;
        // The small margin keeps rounding in the summed clock from adding a frame when the time
        // held is just short of the target.
        while (GameClock.Time - began < seconds - 1e-6 && until?.Invoke() != true)
        {
            p.Host.Pointer.MoveTo(Grip + (p.ScreenOf(ghost.Transform.Position + CrosshairGameBots.GhostCentre) - start));
            p.Host.Step();
        }

        // Taken before the release, so the frame that lifts the finger is not counted as held.
        var held = GameClock.Time - began;
        p.Release();
        p.Host.Step();
        return held;
    }
}
