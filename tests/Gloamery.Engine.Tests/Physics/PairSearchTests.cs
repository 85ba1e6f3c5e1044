/*
 * Plays one seeded physics scene twice, with the world's TryEveryPair off and then on, and
 * compares the two logs line by line. Play builds a fresh host and scene for each run, and the
 * EventLog components on its nodes append to one shared list, so the order of lines is the order
 * of events. Positions and velocities are added every 30 frames. The comparison holds only while
 * both runs draw the same random numbers in the same order, so nothing in Play but the world's
 * switch may depend on tryEveryPair.
 */
using System.Globalization;
using System.Numerics;
using Gloamery.Engine.Physics;
using Xunit;

namespace Gloamery.Engine.Tests.Physics;

/// <summary>
/// The pair search skips pairs that cannot touch (an x gap, no body on either side). A busy scene
/// played with those cuts and again with every pair tried must give the same events in the same
/// order and the same motion to the last bit.
/// </summary>
public sealed class PairSearchTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(2024)]
    public void Skipping_pairs_that_cannot_touch_changes_no_event_and_no_motion(int seed)
    {
        var cut = Play(seed, tryEveryPair: false);
        var every = Play(seed, tryEveryPair: true);

        // Two empty or nearly empty logs would also be equal, so the scene must first prove that
        // it exercises the search, and below that each kind of event occurs.
        Assert.True(cut.Count > 1000, $"the scene should be busy, it logged {cut.Count} lines");
        foreach (var kind in new[] { "trigger-enter", "trigger-stay", "trigger-exit", "collision-enter", "collision-exit" })
        {
            Assert.Contains(cut, line => line.Contains(kind, StringComparison.Ordinal));
        }

        // The default of -1 stands for no difference, since 0 is a valid index. Only the common
        // length is compared, so a longer log has to be caught by the count check that follows.
        var firstDifference = Enumerable.Range(0, Math.Min(cut.Count, every.Count)).FirstOrDefault(i => cut[i] != every[i], -1);
        // The message is built even when the assertion passes, so the branch on firstDifference
        // also keeps cut[-1] from being read.
        Assert.True(firstDifference < 0 && cut.Count == every.Count, firstDifference < 0
            ? $"{cut.Count} lines against {every.Count}"
            : $"line {firstDifference}: '{cut[firstDifference]}' against '{every[firstDifference]}'");
    }

    /// <summary>
    /// Rows of crates of one size (many equal left edges) falling onto a floor among static
    /// posts and trigger zones, sweeping kinematic paddles with trigger children, a body of two
    /// colliders, and colliders switched off and destroyed along the way.
    /// </summary>
    private static List<string> Play(int seed, bool tryEveryPair)
    {
        // The host comes first because the world is then taken from PhysicsWorld.Current, and the
        // switch is set before a frame runs.
        using var host = new HeadlessHost();
        var world = PhysicsWorld.Current;
        world.TryEveryPair = tryEveryPair;
        var log = new List<string>();
        var random = new Random(seed);
        // Each call takes one number from the seeded sequence. C# evaluates arguments left to
        // right, so reordering or adding calls changes the scene for a given seed.
        float Next(float min, float max) => min + ((float)random.NextDouble() * (max - min));

        // Centred at -0.5 with a height of 1, the floor has its top at y = 0.
        Listen(PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)), log);
        for (var i = 0; i < 40; i++)
        {
            // Every fourth post is a trigger, 10 of the 40, so bodies meet both solid posts and
            // zones they pass through.
            var post = PhysicsFixture.StaticBox("Post" + i, new Vector3(Next(-12, 12), Next(0, 3), Next(-12, 12)), new Vector3(Next(0.2f, 1.5f), Next(0.5f, 3), Next(0.2f, 1.5f)), trigger: i % 4 == 0);
            post.Transform.EulerAngles = new Vector3(0, Next(0, 90), 0);
            Listen(post, log);
        }

        var bodies = new List<PhysicsBody>();
        for (var i = 0; i < 60; i++)
        {
            // The integer divisions make layers of twelve: six columns 1.5 apart in two rows at z
            // = -1.5 and 1.5, each layer 1.2 higher. For i = 13 that is x = -3, y = 4.2, z = -1.5.
            // Bodies in a column share their x, which gives the search many ties.
            var at = new Vector3(((i % 6) - 3) * 1.5f, 3 + ((i / 12) * 1.2f), (((i / 6) % 2) - 0.5f) * 3);
            var body = i % 3 == 2 ? PhysicsFixture.Ball("Ball" + i, at, 0.4f) : PhysicsFixture.Crate("Crate" + i, at, 0.8f);
            body.Velocity = new Vector3(Next(-3, 3), Next(-1, 2), Next(-3, 3));
            body.Node.GetComponent<CollisionVolume>()!.Bounciness = i % 5 == 0 ? 0.6f : 0f;
            Listen(body.Node, log);
            bodies.Add(body);
        }

        var pair = new SceneNode("Dumbbell");
        pair.Transform.Position = new Vector3(0, 8, 0);
        bodies.Add(pair.AddComponent<PhysicsBody>());
        foreach (var side in new[] { -0.6f, 0.6f })
        {
            var end = new SceneNode("Dumbbell end " + side.ToString(CultureInfo.InvariantCulture));
            // The parent is set before the local position, so the offset of 0.6 to either side is
            // measured from the body and not from the world's origin.
            end.Transform.SetParent(pair.Transform, keepWorldPose: false);
            end.Transform.LocalPosition = new Vector3(side, 0, 0);
            end.AddComponent<CollisionSphere>().Radius = 0.35f;
            Listen(end, log);
        }

        Listen(pair, log);
        var paddles = new List<PhysicsBody>();
        for (var i = 0; i < 3; i++)
        {
            var paddle = PhysicsFixture.Crate("Paddle" + i, new Vector3(-10, 0.6f, (i - 1) * 4f), 1.2f);
            paddle.IsKinematic = true;
            var sensor = new SceneNode("Sensor" + i);
            sensor.Transform.SetParent(paddle.Transform, keepWorldPose: false);
            var zone = sensor.AddComponent<CollisionBox>();
            // The zone is 2.5 wide around a paddle of 1.2, so it reaches past the paddle on each
            // side and can meet bodies the paddle does not touch.
            zone.Size = new Vector3(2.5f);
            zone.IsTrigger = true;
            Listen(paddle.Node, log);
            Listen(sensor, log);
            paddles.Add(paddle);
        }

        for (var frame = 0; frame < 360; frame++)
        {
            for (var i = 0; i < paddles.Count; i++)
            {
                // The targets follow a sine of amplitude 10, one radian apart from paddle to
                // paddle. At frame 0 they are x = 0, about 8.41 and about 9.09.
                paddles[i].MovePosition(new Vector3(MathF.Sin((frame / 60f) + i) * 10f, 0.6f, (i - 1) * 4f));
            }

            // Changes colliders while the scene is in motion, so the search must cope with a set
            // that shrinks and, at frame 200, regains the collider switched off here.
            if (frame == 120)
            {
                bodies[4].Node.GetComponent<CollisionVolume>()!.Enabled = false;
                bodies[9].Node.Destroy();
            }

            if (frame == 200)
            {
                bodies[4].Node.GetComponent<CollisionVolume>()!.Enabled = true;
                bodies[13].Node.SetActive(false);
            }

            host.Step();
            // True at frames 29, 59 and so on up to 359, twelve snapshots in all. They catch
            // motion that drifts apart without changing an event.
            if (frame % 30 == 29)
            {
                foreach (var body in bodies)
                {
                    // The body destroyed at frame 120 stays in the list and has to be passed over;
                    // the one set inactive at frame 200 is still logged.
                    if (!body.IsDestroyed)
                    {
                        log.Add($"{frame} {body.Node.Name} at {Bits(body.Position)} moving {Bits(body.Velocity)}");
                    }
                }
            }
        }

        return log;
    }

    /// <summary>
    /// Replaces the component's own list with the run's shared one, without which its events would
    /// be missing from the log.
    /// </summary>
    private static void Listen(SceneNode node, List<string> log) => node.AddComponent<EventLog>().Lines = log;

    /// <summary>
    /// Writes the raw bits of each float in hexadecimal, so 1 becomes 3f800000. Rounded decimals
    /// could hide a difference in the last bit, and 0 and -0 would compare equal as numbers but
    /// differ here.
    /// </summary>
    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    private sealed class EventLog : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
    {
        public List<string> Lines { get; set; } = [];

        public void OnTriggerEnter(CollisionVolume other) => Write("trigger-enter", other);

        public void OnTriggerStay(CollisionVolume other) => Write("trigger-stay", other);

        public void OnTriggerExit(CollisionVolume other) => Write("trigger-exit", other);

        public void OnCollisionEnter(ContactReport contact) =>
            Write($"collision-enter {Bits(contact.Point)} {Bits(contact.Normal)} {Bits(contact.RelativeVelocity)}", contact.Other);

        public void OnCollisionExit(CollisionVolume other) => Write("collision-exit", other);

        /// <summary>
        /// The frame number is part of the line, so an event that comes a frame early or late
        /// counts as a difference even if the order is unchanged.
        /// </summary>
        private void Write(string what, CollisionVolume other) => Lines.Add($"{Node.Runtime.Clock.FrameCount} {Node.Name} {what} {other.Node.Name}");
    }
}
