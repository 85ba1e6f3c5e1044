/*
 * Plays the torch and basketball throws and checks the arithmetic beneath them. Two tests build a
 * bare TrajectoryCalculator through the Calculator helper inside a GameTestWorld and compare it
 * with closed formulas. The others drive a whole game through a MiniGamePlayer: they aim with
 * ThrowReader, a bot or raw presses and drags, then read the stage, the log and the level's
 * outcome. Tests that alter the scene do so before Begin, so the game starts with the altered
 * values. Durations come from counting host frames and multiplying by HeadlessHost.FrameSeconds,
 * so they are game time and not wall time.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The aimed throws: the launch and the arc, the torch's verdicts, the ball's scoring zones and the time limit of a throw.</summary>
public sealed class ThrowGameTests
{
    /// <summary>
    /// Rows are start, target, apex height h above the start, and gravity g. A row needs g below
    /// zero and h greater than the target's rise over the start, or the square roots in the test
    /// would take negative numbers. The rows cover a target below the start, two above it (rises of
    /// 0.45 under h = 1.6, and 2 under h = 3) and one level with it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> Launches() => new()
    {
        { new Vector3(0.15f, 1.95f, -0.3f), new Vector3(6.6f, 0f, 1f), 2.2f, -18f },
        { new Vector3(2.35f, 2.25f, 0.1f), new Vector3(-3.2f, 2.7f, 0f), 1.6f, -12f },
        { Vector3.Zero, new Vector3(0f, 0f, 5f), 1f, -9.81f },
        { Vector3.Zero, new Vector3(3f, 2f, -1f), 3f, -10f },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_launch_reaches_the_apex_height_and_its_flight_passes_through_the_target(Vector3 from, Vector3 to, float h, float g)
    {
        using var world = new GameTestWorld(startServices: false);
        var calculator = Calculator(from, to, h, g, dots: 0, torch: false);
        var launch = calculator.CalculateLaunchData();

        // Rising to h under g takes sqrt(-2h/g) and needs an upward speed of sqrt(-2gh); the fall
        // from the apex to the target takes sqrt(2(dy - h)/g). For the third row, h = 1, g = -9.81
        // and dy = 0 give a speed of 4.43 and 0.45 s up plus 0.45 s down, 0.90 s in total.
        Assert.Equal(MathF.Sqrt(-2f * g * h), launch.initialVelocity.Y, 4);
        Assert.Equal(MathF.Sqrt(-2f * h / g) + MathF.Sqrt(2f * (to.Y - from.Y - h) / g), launch.timeToTarget, 4);

        // The engine's physics flies it: the body passes the target within a few centimetres.
        PhysicsWorld.Current.Gravity = new Vector3(0f, g, 0f);
        var stone = new SceneNode("Stone");
        stone.Transform.Position = from;
        var body = stone.AddComponent<PhysicsBody>();
        body.Velocity = launch.initialVelocity;
        var nearest = float.MaxValue;
        // The flight is sampled once a frame and the smallest distance kept, because the body need
        // not be exactly at the target on any frame. The extra 0.1 s lets the samples straddle the
        // computed arrival time.
        for (var frame = 0; frame * HeadlessHost.FrameSeconds < launch.timeToTarget + 0.1; frame++)
        {
            world.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(stone.Transform.Position, to));
        }

        Assert.True(nearest < 0.12f, $"the flight passed {nearest} from the target");
    }

    [Fact]
    public void An_arc_of_three_dots_shows_0_a_third_and_two_thirds_of_the_flight_and_the_marker_lies_at_the_third()
    {
        // The dots divide the flight time by their count, so dot i sits at i/3 of the flight: 0,
        // 1/3 and 2/3. The last dot therefore stops short of the target, and the marker, which
        // follows that dot, does too.
        using var world = new GameTestWorld(startServices: false);
        var from = new Vector3(0f, 1.5f, 0f);
        var to = new Vector3(6f, 0f, 2f);
        var calculator = Calculator(from, to, 2f, -18f, dots: 3, torch: true);
        var marker = new SceneNode("Marker");
        // The marker is assigned after the helper has let the component wake, so Initialize is
        // called by hand, and one step then runs before the dots are read.
        calculator.aimSprite = marker;
        calculator.Initialize();
        world.Step();

        var launch = calculator.CalculateLaunchData();
        // Position under constant gravity is start + v·t + ½g·t²; half of the -18 passed in above
        // gives the -9 here, so the two numbers must change together.
        Vector3 At(float t) => from + (launch.initialVelocity * t) + (new Vector3(0f, -9f, 0f) * t * t);
        Assert.Equal(3, calculator.LineList.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(At(launch.timeToTarget * i / 3f), calculator.LineList[i].Position) < 1e-3f, $"dot {i}");
            Assert.True(calculator.LineList[i].Node.ActiveSelf);
        }

        var last = calculator.LineList[2].Position;
        // The marker takes only X and Z from the last dot; its height is the fixed
        // GroundMarkerHeight, however high the arc still is there.
        Assert.Equal(new Vector3(last.X, TrajectoryCalculator.GroundMarkerHeight, last.Z), marker.Transform.Position);
        var ahead = Vector3.Normalize(calculator.LineList[1].Position - calculator.LineList[0].Position);
        Assert.True(Vector3.Dot(ahead, calculator.LineList[0].Forward) > 0.999f, "each dot looks at the next");

        calculator.EnableTrajectoryPath(false);
        Assert.All(calculator.LineList, d => Assert.False(d.Node.ActiveSelf));
    }

    /// <summary>
    /// The logged texts are compared whole, so the double space in the Sheriff's line is part of
    /// what is expected. The third row aims exactly as the first does and loses only through the
    /// crate, which shows that the verdict follows what the torch strikes and not where it was
    /// aimed.
    /// </summary>
    [Theory]
    [InlineData("on Carl", null, true, "torch hit to carl")]
    [InlineData("behind Carl", null, false, "torch does not hit to carl")]
    [InlineData("on Carl", "a crate in the way", false, "torch does not hit to carl")]
    [InlineData("on the Sheriff", null, false, "torch does  hit to Sheriff")]
    public void The_torch_wins_only_when_aimed_at_Carl_and_Carl_is_what_it_strikes_first(string aim, string? arrangement, bool wins, string logged)
    {
        using var p = new MiniGamePlayer("TorchMiniGame");
        var carl = p.Node("Carl").Transform.Position;
        if (arrangement is not null)
        {
            // A solid crate where the throw at Carl peaks: up sqrt(-2h/g) of a flight of t1 + t2.
            var calculator = p.Find<TrajectoryCalculator>("Trajectory");
            var from = p.Node("Throw Point").Transform.Position;
            var up = MathF.Sqrt(-2f * calculator.h / calculator.gravity);
            var down = MathF.Sqrt(2f * (carl.Y - from.Y - calculator.h) / calculator.gravity);
            var crate = new SceneNode("Crate");
            // Horizontal speed is constant, so the share of flight time spent rising, up / (up +
            // down), is also the share of the ground distance covered at the apex. Lerp by that
            // share gives X and Z; its Y would lie on the straight line between the two points, so
            // it is replaced by the apex height.
            crate.Transform.Position = Vector3.Lerp(from, carl, up / (up + down)) with { Y = from.Y + calculator.h };
            crate.AddComponent<CollisionBox>().Size = new Vector3(1.2f);
        }

        p.Begin();
        var gravity = PhysicsWorld.Current.Gravity;
        // The spot is a function, so the Sheriff's position is read at the moment of the call,
        // whereas Carl's is the one noted before Begin.
        Func<Vector3> spot = aim switch
        {
            "on Carl" => () => carl,
            "behind Carl" => () => carl + new Vector3(0.75f, 0f, 0f),
            _ => () => p.Node("Sheriff").Transform.Position,
        };

        ThrowReader.AimAndThrow(p, spot, waitForOnTarget: aim == "on Carl");
        // On target depends on the aim alone: it is expected to be true even with the crate in the
        // way. World gravity is still the game's own when AimAndThrow returns, and equals the
        // calculator's gravity by the time the level has ended.
        Assert.Equal(aim == "on Carl", ThrowReader.OnTarget(p));
        Assert.Equal(gravity, PhysicsWorld.Current.Gravity);
        Assert.Equal(wins, p.WaitForLevelEnd());

        Assert.Equal(wins ? "Won" : "Lost", p.Stage);
        Assert.Contains(p.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == logged);
        Assert.Equal(new Vector3(0f, p.Find<TrajectoryCalculator>("Trajectory").gravity, 0f), PhysicsWorld.Current.Gravity);
    }

    /// <summary>Wherever the torch is aimed, its arc's dots are drawn clear of the level title and the instruction banner.</summary>
    [Fact]
    public void The_torchs_arc_stays_clear_of_the_level_title_and_the_banner()
    {
        using var p = new MiniGamePlayer("TorchMiniGame").Begin();
        var covered = new[] { "Banner", "Level" }.Select(n => SceneNode.Find(n)?.GetComponent<Gloamery.Engine.Ui.UiRect>() ?? p.Find<Gloamery.Engine.Ui.UiRect>(n)).ToList();
        // Only dots active in the hierarchy count, as hidden ones cover nothing. Both the dots'
        // screen points and the boxes are read afresh on each call, since the arc moves with the
        // drag.
        void Check(string when)
        {
            foreach (var dot in p.Node("Trajectory").Transform.Children.Where(d => d.Node.ActiveInHierarchy))
            {
                var at = p.ScreenOf(dot.Position);
                foreach (var rect in covered)
                {
                    var box = rect.ScreenBox;
                    var inside = box.Contains(at);
                    Assert.False(inside, $"{when}: a dot at {at} covers '{rect.Node.Name}' ({box})");
                }
            }
        }

        Check("at the start");
        // The finger stays down through the four drags and lifts only after the last check,
        // because letting go would throw the torch and end the aiming.
        p.Press(new Vector2(540, 520));
        foreach (var to in new[] { new Vector2(300, 900), new Vector2(800, 900), new Vector2(540, 1400), new Vector2(540, 300) })
        {
            p.DragTo(to, 30);
            Check($"aimed by a drag to {to}");
        }

        p.Release();
    }

    [Fact]
    public void The_basketball_banner_leaves_the_scoreboards_timer_and_scores_in_sight()
    {
        using var p = new MiniGamePlayer("Basketball").Begin();
        var banner = p.Find<Gloamery.Engine.Ui.UiRect>("Banner").ScreenBox;
        foreach (var part in new[] { "Timer", "Home", "Away" })
        {
            var at = p.ScreenOf(p.Node("Scoreboard").SelfAndDescendants().First(n => n.Name == part).Transform.Position);
            // The box is widened by 40 on each side, since only the centre of a part is tested and
            // its drawing extends around that point. A part fails only when it is inside on both
            // axes, so one beside or below the banner passes.
            Assert.False(at.X > banner.Min.X - 40 && at.X < banner.Max.X + 40 && at.Y > banner.Min.Y - 40 && at.Y < banner.Max.Y + 40, $"the banner ({banner}) covers the scoreboard's {part} at {at}");
        }
    }

    /// <summary>Released with the marker green, the torch hits Carl: green never shows for a throw that lands beside him.</summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.3f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    public void A_torch_let_go_on_the_green_marker_hits_carl(float beside)
    {
        using var p = new MiniGamePlayer("TorchMiniGame").Begin();
        var carl = ThrowReader.Feet(p, "Carl");

        var green = ThrowReader.AimAndThrow(p, () => carl + new Vector3(0f, 0f, -beside), waitForOnTarget: false, within: 4f);
        var won = p.WaitForLevelEnd();

        // This is an implication: a marker that was not green passes whatever the torch does, and
        // only green followed by a miss fails. That is why the aim does not wait for green, and
        // why distances too far from Carl to turn it green may stand in the data.
        Assert.True(!green || won, $"the marker was green {beside} beside Carl's feet, yet the torch missed him");
    }

    /// <summary>
    /// A person aims by eye: the disc laid over the ring as the throw camera draws it (over its middle,
    /// its near rim or its far rim) is an aim at the basket, though the disc floats above the rim's height.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(-0.2f)]
    public void A_ball_let_go_with_its_marker_drawn_over_the_ring_drops_in(float alongCourt)
    {
        using var p = new MiniGamePlayer("Basketball", hand: new HumanHand(HumanHand.SeedOf("Basketball"))).Begin();
        // X and Z come from ThrowReader.Ring, while the height is taken from one of the hoop's own
        // ring pieces, so the spot is the rim as drawn. The data then shifts it by up to 0.2 along
        // X towards either rim.
        var ring = ThrowReader.Ring(p) with { Y = p.Node("Hoop").Transform.Children.First(c => c.Node.Name.StartsWith("Ring ", StringComparison.Ordinal)).Position.Y };
        var spot = ring + new Vector3(alongCourt, 0f, 0f);

        var green = ThrowReader.AimAndThrow(p, () => spot, waitForOnTarget: false, within: 6f);

        Assert.True(green, "the marker lay over the ring on the screen, yet the arc did not turn green");
        Assert.True(p.WaitForLevelEnd(), "the ball let go over the ring missed the basket");
    }

    [Fact]
    public void A_ball_aimed_right_jumps_in_and_wins_1_23_s_after_it_enters_the_net_though_it_lands_on_the_court_meanwhile()
    {
        using var p = new MiniGamePlayer("Basketball").Begin();
        var gravity = PhysicsWorld.Current.Gravity;
        var net = p.Node("Success Area");
        var ball = p.Node("Ball").Transform;

        MiniGameBots.All["Basketball"].Win(p);
        // The clock starts on the first frame seen with the ball's centre inside the net's box.
        // The wait for the ball to drop below 0.3 is limited to 1.2 s, less than the 1.23 s delay,
        // so the landing must be seen while the level is still undecided.
        p.WaitUntil(() => Inside(net, ball.Position), 4);
        var entered = p.Host.Frame;
        p.WaitUntil(() => ball.Position.Y < 0.3f, 1.2);
        Assert.Null(p.LevelWon);
        Assert.Equal("Play", p.Stage);
        p.WaitUntil(() => p.Stage == "Won", 1.5);

        Assert.Equal(1.23, (p.Host.Frame - entered) * HeadlessHost.FrameSeconds, 0.06);
        Assert.Equal(gravity, PhysicsWorld.Current.Gravity);
        Assert.Contains("stage_complete", p.Analytics);
        Assert.DoesNotContain(p.Log.Lines, l => l.Message == "Fail");
    }

    /// <summary>The scoreboard's clock runs while the player aims and stops where it is once the shot is decided, in or out.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_clock_stops_when_the_shot_is_decided(bool scores)
    {
        using var p = new MiniGamePlayer("Basketball").Begin();
        var clock = p.Node("Scoreboard").FindChild("Display/Timer")!.GetComponent<UiText>()!;
        var atStart = clock.Text;
        p.Wait(2.1);
        // This proves that the clock was running before the shot; without it, a clock that never
        // moved would pass the final comparison.
        Assert.NotEqual(atStart, clock.Text);

        var bot = MiniGameBots.All["Basketball"];
        (scores ? bot.Win : bot.Lose!)(p);
        p.WaitUntil(() => p.Stage == (scores ? "Won" : "Lost"), 6);
        var decided = clock.Text;
        p.Wait(3.0);

        Assert.Equal(decided, clock.Text);
        // Rules out a text that stayed the same merely because it already read 00 when the shot
        // was decided.
        Assert.NotEqual("00", decided);
    }

    [Fact]
    public void The_ball_thrower_holds_the_wind_up_until_the_release_and_stands_solid_only_after_the_throw()
    {
        using var p = new MiniGamePlayer("Basketball").Begin();
        var thrower = p.Find<BallThrower>("Model");
        p.Wait(0.5);
        // A disabled animator is what holds the pose while the player aims. The throw enables it
        // by the time the bot returns, but the leg colliders follow later, hence the wait of up to
        // 1.5 s for them.
        Assert.False(thrower.animator!.Enabled);
        Assert.All(thrower.LegCollArr, leg => Assert.False(leg.Enabled));

        MiniGameBots.All["Basketball"].Lose!(p);
        Assert.True(thrower.animator.Enabled);
        p.WaitUntil(() => thrower.LegCollArr.All(leg => leg.Enabled), 1.5);
        Assert.False(p.WaitForLevelEnd());
        Assert.Contains(p.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "Fail");
    }

    /// <summary>
    /// A long frame while the thrower winds up (a slow device, a hitch) carries the clip past its
    /// release frame: the ball still waits for the finger, and the throw the player aims is the one made.
    /// </summary>
    [Theory]
    [InlineData(0.7)]
    [InlineData(1.5)]
    public void A_long_frame_during_the_wind_up_throws_nothing_before_the_player_lets_go(double frameSeconds)
    {
        using var p = new MiniGamePlayer("Basketball");
        // Frames of the given length are run directly, without Begin, so that the wind-up itself
        // is crossed in long steps. The loop stops once the aim marker shows, or after 40 frames,
        // in which case the check on the marker below fails the test.
        for (var i = 0; i < 40 && !p.Shows("Aim Marker"); i++)
        {
            p.Host.Runtime.RunFrame(frameSeconds);
        }

        p.Host.Runtime.RunFrame(frameSeconds);
        p.Wait(1);

        Assert.True(p.Shows("Aim Marker"));
        // A held ball has a parent node and a thrown one has none, so a parent here means that the
        // ball has not been let go.
        Assert.NotNull(p.Find<Basketball>("Ball Throw").Ball.Transform.Parent);
        Assert.Null(p.LevelWon);
        MiniGameBots.All["Basketball"].Win(p);
        Assert.True(p.WaitForLevelEnd(), "the throw aimed at the basket after a long frame did not score");
        Assert.DoesNotContain(p.Log.Lines, l => l.Message == "Fail");
    }

    /// <summary>
    /// A stall while a throw aimed right is in the air (a busy machine, the game stopped for a while)
    /// comes back as one long frame: the throw still lands and wins, instead of the flight's time
    /// limit running out on game time the physics never flew.
    /// </summary>
    [Theory]
    [InlineData("Basketball", 5)]
    [InlineData("TorchMiniGame", 5)]
    [InlineData("TorchMiniGame", 60)]
    public void A_long_frame_while_a_good_throw_flies_still_lands_it(string game, double frameSeconds)
    {
        using var p = new MiniGamePlayer(game);
        Assert.True(ThrowReader.AimAndThrow(p, game == "Basketball" ? () => ThrowReader.Ring(p) : () => ThrowReader.Feet(p, "Carl"), waitForOnTarget: true));
        if (game == "Basketball")
        {
            // The thrower lets the ball go a moment after the finger.
            var ball = p.Find<Basketball>("Ball Throw").Ball;
            // The long frame must fall within the flight, not before it. The basketball is known
            // to be flying once it has lost its parent; the torch is simply given half a second.
            // The 5 and 60 s frames are at least as long as the roughly 5 s after which a torch
            // that strikes nothing is given up, so one frame could use up the whole limit.
            p.WaitUntil(() => ball.Transform.Parent is null, 3);
        }
        else
        {
            p.Wait(0.5);
        }

        p.Host.Runtime.RunFrame(frameSeconds);

        Assert.True(p.WaitForLevelEnd(), "the good throw failed after a long frame in its flight");
        Assert.DoesNotContain(p.Log.Lines, l => l.Message == "Fail");
    }

    /// <summary>
    /// The two rows fail in different ways: without ground the torch must be given up before the
    /// time limit, within 4.9 s, while the slow throw is still in the air when the limit of about 5
    /// s ends it.
    /// </summary>
    [Theory]
    [InlineData("no ground", 0.5, 4.9)]
    [InlineData("a slow throw", 4.95, 5.1)]
    public void A_throw_that_meets_nothing_fails_in_the_end(string arrangement, double atLeast, double atMost)
    {
        using var p = new MiniGamePlayer("TorchMiniGame");
        if (arrangement == "no ground")
        {
            p.Find<CollisionBox>("Ground").Enabled = false;
        }
        else
        {
            var calculator = p.Find<TrajectoryCalculator>("Trajectory");
            // With g = -0.05 and h = 0.05 the rise alone takes sqrt(0.1 / 0.05) = 1.41 s, and a
            // fall of 2 from the apex would take sqrt(4 / 0.05) = 8.9 s, so the limit comes first.
            calculator.gravity = -0.05f;
            calculator.h = 0.05f;
        }

        p.Begin();
        var torch = p.Node("Torch").Transform;
        var held = torch.Position;
        ThrowReader.AimAndThrow(p, () => p.Node("Carl").Transform.Position + new Vector3(-2.5f, 0f, -1.5f), waitForOnTarget: false);
        // Timing starts when the torch has moved 0.01 from where it was held, not when the finger
        // lifts, so any delay between the two is left out of the measured time.
        p.WaitUntil(() => Vector3.Distance(torch.Position, held) > 0.01f, 2);
        var thrown = p.Host.Frame;

        p.WaitUntil(() => p.Stage == "Lost", 6);
        Assert.InRange((p.Host.Frame - thrown) * HeadlessHost.FrameSeconds, atLeast, atMost);
        Assert.False(p.WaitForLevelEnd());
        Assert.Contains(p.Log.Lines, l => l.Message.Contains("hit nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_aim_point_stops_at_its_bounds_and_the_throw_aims_where_it_is_at_the_release()
    {
        using var p = new MiniGamePlayer("TorchMiniGame").Begin();
        var drag = p.Find<ProjectileMovement>("Drag");
        var aim = p.Node("Aim Point").Transform;

        p.Press(new Vector2(540, 500));
        p.DragTo(new Vector2(540, 1900), 10);
        p.Wait(1.0);
        Assert.Equal(drag.MovementData.XMaxClampValue, aim.Position.X, 2);

        // A quick swing to the side and an at-once release: the aim point lags behind where it heads.
        p.DragTo(new Vector2(1079, 1900), 2);
        p.Release();
        var atRelease = aim.Position;
        Assert.True(atRelease.Z > drag.MovementData.ZMinClampValue + 0.5f, "the aim point had not caught up at the release");
        // newPos is already clamped to the bound exactly, while the aim point's own position is
        // still more than 0.5 away from it. The gap shows that the two differ at the release, so
        // the landing check below can tell which one the throw used.
        Assert.Equal(drag.MovementData.ZMinClampValue, drag.newPos.Z);

        var torch = p.Node("Torch").Transform;
        // The wait also ends when the level is decided, as the torch may strike something before
        // it gets as low as 0.2. Height is left out of the distance, because the aim is a point on
        // the ground plan.
        p.WaitUntil(() => p.LevelWon.HasValue || torch.Position.Y < 0.2f, 4);
        Assert.True(Vector2.Distance(new Vector2(atRelease.X, atRelease.Z), new Vector2(torch.Position.X, torch.Position.Z)) < 0.4f,
            $"the torch came down at {torch.Position}, not at the aim {atRelease}");
    }

    /// <summary>
    /// Compares the point's offset from the zone's position with half the box size on each axis,
    /// edges included: a size of 1 reaches 0.5 either way. Rotation and scale are not considered,
    /// so it suits a zone that is neither turned nor scaled.
    /// </summary>
    private static bool Inside(SceneNode zone, Vector3 point)
    {
        var box = zone.GetComponent<CollisionBox>()!;
        var half = box.Size * 0.5f;
        var local = point - zone.Transform.Position;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>
    /// Needs a live test world, since the nodes belong to its runtime. The fields are set while
    /// waking is deferred, so the calculator wakes with its points, height, gravity and dot
    /// template in place.
    /// </summary>
    private static TrajectoryCalculator Calculator(Vector3 from, Vector3 to, float h, float g, int dots, bool torch)
    {
        var start = new SceneNode("Throw Point");
        start.Transform.Position = from;
        var end = new SceneNode("Target");
        end.Transform.Position = to;
        var node = new SceneNode("Trajectory");
        TrajectoryCalculator calculator;
        using (node.Runtime.DeferWake())
        {
            calculator = node.AddComponent<TrajectoryCalculator>();
            calculator.ThrowPoint = start.Transform;
            calculator.target = end.Transform;
            calculator.h = h;
            calculator.gravity = g;
            calculator.IsTorch = torch;
            calculator.TrajLineAmount = dots;
            calculator.TrajDotTemplate = Resources.Load<Template>("Kit/Props/TrajectoryDot")!;
        }

        return calculator;
    }
}
