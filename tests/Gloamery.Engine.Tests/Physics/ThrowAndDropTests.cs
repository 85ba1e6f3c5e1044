/*
 * Runs whole physics simulations and checks where bodies end up: thrown, dropped, stacked, pushed,
 * or given an invalid velocity. Each test sets up a scene through PhysicsFixture, advances it with
 * the headless host and then compares positions and speeds with ranges, since a stepped solver
 * does not land on exact values. The host and PhysicsWorld.Current work as a pair, so the scene
 * changes only while the host steps.
 */
using System.Numerics;
using Gloamery.Engine.Physics;
using Xunit;

namespace Gloamery.Engine.Tests.Physics;

public sealed class ThrowAndDropTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static PhysicsWorld World => PhysicsWorld.Current;

    [Theory]
    [InlineData(4f, 0f, 2f, -18f)]
    [InlineData(-3f, 5f, 1.5f, -18f)]
    [InlineData(0.5f, 8f, 3f, -9.81f)]
    public void A_ball_thrown_at_the_ballistic_velocity_lands_on_its_target(float tx, float tz, float apex, float gravity)
    {
        World.Gravity = new Vector3(0, gravity, 0);
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var start = new Vector3(0, 1.2f, 0);
        const float Radius = 0.1f;
        var target = new Vector3(tx, Radius, tz);
        var ball = PhysicsFixture.Ball("Ball", start, Radius);
        // Without this the ball would begin to fall during the step below and no longer launch
        // from the start point.
        ball.UseGravity = false;
        var recorder = ball.Node.AddComponent<TriggerRecorder>();
        _host.Step();

        // The launch velocity of an arc that peaks `apex` above the start.
        var up = MathF.Sqrt(-2f * gravity * apex);
        // Time to the peak plus time from the peak down to the target height. With gravity -18,
        // apex 2 and a start at 1.2, the rise takes sqrt(4 / 18) = 0.471 s and the fall of 3.1
        // takes 0.587 s, 1.058 s in all. A target 4 away then needs 3.78 units per second
        // sideways.
        var time = MathF.Sqrt(-2f * apex / gravity) + MathF.Sqrt(2f * (target.Y - start.Y - apex) / gravity);
        ball.UseGravity = true;
        ball.Velocity = new Vector3((target.X - start.X) / time, up, (target.Z - start.Z) / time);

        // Zero stands for "not landed yet". A ball resting on the floor has its centre near y =
        // 0.1, so a real landing place cannot be mistaken for it.
        var landedAt = Vector3.Zero;
        _host.StepUntil(() =>
        {
            // Keeps only the place of the first contact, before rolling or bouncing can carry the
            // ball further.
            if (recorder.Contacts.Count > 0 && landedAt == Vector3.Zero)
            {
                landedAt = ball.Position;
            }

            return landedAt != Vector3.Zero;
        }, limitSeconds: 5);

        // Compares x and z only, because the height at contact is already set by floor and radius.
        Assert.InRange(Vector2.Distance(new Vector2(landedAt.X, landedAt.Z), new Vector2(target.X, target.Z)), 0f, 0.15f);
        Assert.Equal(new Vector3(0, gravity, 0), World.Gravity);
    }

    [Fact]
    public void A_thrown_capsule_comes_to_rest_on_the_floor()
    {
        World.Gravity = new Vector3(0, -18, 0);
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var torch = new SceneNode("Torch");
        torch.Transform.Position = new Vector3(0, 1.5f, 0);
        torch.Transform.EulerAngles = new Vector3(0, 0, 80);
        // A long thin capsule tipped by 80 degrees, so it lands almost flat and has to settle on
        // its side.
        torch.AddComponent<CollisionCapsule>().Height = 0.8f;
        torch.GetComponent<CollisionCapsule>()!.Radius = 0.08f;
        var body = torch.AddComponent<PhysicsBody>();
        body.Velocity = new Vector3(3, 6, 1);

        _host.StepSeconds(4);

        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
        // Lying down, the centre rests about one radius, 0.08, above the floor. Standing on end it
        // would be at 0.4 or more, so the range also rejects that pose.
        Assert.InRange(body.Position.Y, 0.06f, 0.2f);
    }

    [Fact]
    public void Boxes_dropped_into_an_open_box_end_at_rest_inside_it()
    {
        const float Half = 1f;
        PhysicsFixture.OpenBox(Half);
        var crates = new List<PhysicsBody>();
        for (var i = 0; i < 8; i++)
        {
            // Walks a 3 by 3 grid with 0.45 between columns: i = 5 gives x = 0.45 and z = 0. The
            // extra 0.03 * i below moves that crate to x = 0.6, so crates do not fall exactly
            // above one another yet still start inside the walls.
            var x = ((i % 3) - 1) * 0.45f;
            var z = (((i / 3) % 3) - 1) * 0.45f;
            // Steps of 0.5 in height exceed the crate size of 0.35, so no two crates overlap at
            // the start.
            crates.Add(PhysicsFixture.Crate("Crate" + i, new Vector3(x + 0.03f * i, 1.5f + (0.5f * i), z), 0.35f));
        }

        _host.StepSeconds(6);

        foreach (var c in crates)
        {
            var p = c.Position;
            // The walls end at y = 1, but piled crates may have their centres a little above the
            // rim, hence the limit of 1.5.
            Assert.True(MathF.Abs(p.X) < Half && MathF.Abs(p.Z) < Half && p.Y > 0f && p.Y < 1.5f, $"{c.Node.Name} ended at {p}");
            Assert.True(c.Velocity.Length() < 0.05f, $"{c.Node.Name} still moves at {c.Velocity}");
        }
    }

    [Fact]
    public void A_stack_of_boxes_stands_still()
    {
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The pitch of 1.02 leaves gaps of 0.02, so the stack must first close up. The top crate
        // starts at 4.58 and should settle near 4.5.
        var crates = Enumerable.Range(0, 5).Select(i => PhysicsFixture.Crate("Crate" + i, new Vector3(0, 0.5f + (1.02f * i), 0), 1f)).ToList();

        _host.StepSeconds(5);

        for (var i = 0; i < crates.Count; i++)
        {
            var p = crates[i].Position;
            Assert.InRange(p.Y, 0.5f + i - 0.05f, 0.5f + i + 0.05f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.01f);
        }
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 50)]
    [InlineData(2.0, 100)]
    public void The_fixed_step_follows_game_time(double timeScale, int stepsPerSecond)
    {
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0, 10, 0), 0.5f);
        // One step at normal speed comes before the baseline, so the counts and the height below
        // are taken from a running scene.
        _host.Step();
        var before = World.StepCount;
        var y = ball.Position.Y;
        GamePause.SetTimeScale(timeScale);

        _host.Step(60);

        // Sixty host steps stand for one second, in which 50 physics steps fit at normal speed.
        // One step either way is allowed for time carried over between frames.
        Assert.InRange(World.StepCount - before, stepsPerSecond - 1, stepsPerSecond + 1);
        if (stepsPerSecond == 0)
        {
            Assert.Equal(y, ball.Position.Y);
        }
        else
        {
            Assert.True(ball.Position.Y < y);
        }
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one()
    {
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = PhysicsFixture.Crate("Crate", new Vector3(2, 0.5f, 0), 1f);
        var pusher = PhysicsFixture.Ball("Pusher", new Vector3(0, 0.5f, 0), 0.5f, kinematic: true);

        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 take the pusher from x = 0 to about 3. Its front starts at 0.5
            // and the crate's face at 1.5, so contact comes after roughly one unit of travel.
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            _host.Step();
        }

        Assert.True(crate.Position.X > 3f, $"crate at {crate.Position}");
        // Pusher radius and half the crate add up to 1, so 0.95 tolerates an overlap of at most
        // 0.05.
        Assert.True(crate.Position.X - pusher.Position.X >= 0.95f, "the crate was pushed out of the pusher");
    }

    [Fact]
    public void A_body_given_a_broken_velocity_stops_instead_of_spreading_it()
    {
        using var log = new LogCapture();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var bad = PhysicsFixture.Crate("Bad", new Vector3(0, 0.5f, 0), 1f);
        var neighbour = PhysicsFixture.Crate("Neighbour", new Vector3(0, 1.5f, 0), 1f);
        // Lets the two crates settle into contact first, so the broken velocity has a neighbour it
        // could spread to.
        _host.Step(5);

        bad.Velocity = new Vector3(float.NaN, 0, float.PositiveInfinity);
        _host.StepSeconds(1);

        // The bad value is to be reported once, not again on every later step.
        Assert.Single(log.Errors);
        Assert.True(float.IsFinite(bad.Position.X) && float.IsFinite(neighbour.Position.Y));
        Assert.InRange(neighbour.Position.Y, 1.4f, 1.6f);
    }
}
