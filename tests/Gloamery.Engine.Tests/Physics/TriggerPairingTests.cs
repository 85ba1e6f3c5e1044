/*
 * Checks which enter, exit and hit events reach the handlers on both sides of a pair.
 * TriggerRecorder components are attached before the first step, the host then advances the scene,
 * and the recorded lists are compared in full, so a missing, doubled or reordered event fails the
 * test. Kinematic markers are placed by hand where a test needs exact control, while dynamic balls
 * move or fall on their own.
 */
using System.Numerics;
using Gloamery.Engine.Physics;
using Xunit;

namespace Gloamery.Engine.Tests.Physics;

public sealed class TriggerPairingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expected events for each way a marker can stop touching the zone. Only real movement yields
    /// an exit; disabling, deactivating or destroying ends the pair silently.
    /// </summary>
    public static TheoryData<string, string[]> Leavings => new()
    {
        { "move away", ["enter:Zone", "exit:Zone"] },
        { "disable collider", ["enter:Zone"] },
        { "deactivate node", ["enter:Zone"] },
        { "destroy node", ["enter:Zone"] },
        { "destroy collider", ["enter:Zone"] },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void Only_moving_out_of_a_zone_counts_as_leaving_it(string how, string[] expected)
    {
        PhysicsFixture.StaticBox("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        var marker = PhysicsFixture.Ball("Marker", Vector3.Zero, 0.25f, kinematic: true);
        var recorder = marker.Node.AddComponent<TriggerRecorder>();

        // The marker was created at the origin, outside the zone that spans z from 4 to 6, so the
        // enter event comes from this move.
        marker.Position = new Vector3(0, 0, 5);
        _host.Step(5);
        switch (how)
        {
            case "move away":
                marker.Position = new Vector3(0, 0, 20);
                break;
            case "disable collider":
                marker.Node.GetComponent<CollisionSphere>()!.Enabled = false;
                break;
            case "deactivate node":
                marker.Node.SetActive(false);
                break;
            case "destroy node":
                SceneNode.Destroy(marker.Node);
                break;
            // Handles "destroy collider": the node and its recorder live on and could still hear
            // an exit.
            default:
                SceneNode.Destroy(marker.Node.GetComponent<CollisionSphere>());
                break;
        }

        _host.Step(10);

        // The recorder is still held here, so its list can be read even after its node was
        // destroyed.
        Assert.Equal(expected, recorder.Events);
    }

    [Fact]
    public void A_collider_switched_back_on_inside_a_zone_enters_it_again()
    {
        var zone = PhysicsFixture.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneEvents = zone.AddComponent<TriggerRecorder>();
        var marker = PhysicsFixture.Ball("Marker", Vector3.Zero, 0.25f, kinematic: true);
        var sphere = marker.Node.GetComponent<CollisionSphere>()!;

        _host.Step(3);
        // Disabling drops the pair without an exit, and enabling starts a new one. That is why the
        // zone hears two enters in a row and a single exit, which comes from the move to x = 10.
        sphere.Enabled = false;
        _host.Step(3);
        sphere.Enabled = true;
        _host.Step(3);
        marker.Position = new Vector3(10, 0, 0);
        _host.Step(3);

        Assert.Equal(["enter:Marker", "enter:Marker", "exit:Marker"], zoneEvents.Events);
    }

    [Fact]
    public void Two_static_colliders_report_nothing_and_a_body_crossing_a_zone_reports_both_sides()
    {
        var zone = PhysicsFixture.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneEvents = zone.AddComponent<TriggerRecorder>();
        // Spans x from 0.7 to 1.7 and so overlaps the zone, which ends at 1. Neither has a body,
        // so the overlap must stay unreported. The ball, only 0.2 wide to each side of x = 0,
        // never reaches the wall.
        var wall = PhysicsFixture.StaticBox("Wall", new Vector3(1.2f, 0, 0), Vector3.One);
        var wallEvents = wall.AddComponent<TriggerRecorder>();
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0, 0, -5), 0.2f);
        ball.UseGravity = false;
        // At 5 units per second the ball travels from z = -5 to about 10 in 3 seconds, fully
        // through the zone and out again.
        ball.Velocity = new Vector3(0, 0, 5);
        var ballEvents = ball.Node.AddComponent<TriggerRecorder>();

        _host.StepSeconds(3);

        Assert.Equal(["enter:Ball", "exit:Ball"], zoneEvents.Events);
        Assert.Empty(wallEvents.Events);
        Assert.Equal(["enter:Zone", "exit:Zone"], ballEvents.Events);
    }

    [Fact]
    public void Solid_hits_report_once_to_both_sides_with_opposite_normals()
    {
        var floor = PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorEvents = floor.AddComponent<TriggerRecorder>();
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0, 2, 0), 0.25f);
        var ballEvents = ball.Node.AddComponent<TriggerRecorder>();

        _host.StepSeconds(3);

        // The ball keeps resting on the floor after landing, yet the lasting contact must not add
        // further hits.
        Assert.Equal(["hit:Ball"], floorEvents.Events);
        Assert.Equal(["hit:Floor"], ballEvents.Events);
        // Each side receives the normal that points from the other towards itself: up for the
        // ball, down for the floor.
        Assert.True(Vector3.Distance(ballEvents.Contacts[0].Normal, Vector3.UnitY) < 1e-3f);
        Assert.True(Vector3.Distance(floorEvents.Contacts[0].Normal, -Vector3.UnitY) < 1e-3f);
        // Shows that the report carries the speed before the impact; after it the ball has been
        // stopped by the floor.
        Assert.True(ballEvents.Contacts[0].RelativeVelocity.Y < -3f);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_above_and_the_body_hears_its_events()
    {
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var torch = new SceneNode("Torch");
        torch.Transform.Position = new Vector3(0, 3, 0);
        var body = torch.AddComponent<PhysicsBody>();
        var events = torch.AddComponent<TriggerRecorder>();
        // The body sits on the parent, which has no collider of its own. The sphere below must
        // find that body through the hierarchy.
        var head = new SceneNode("Head", torch);
        head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var sphere = head.AddComponent<CollisionSphere>();
        sphere.Radius = 0.2f;

        _host.StepSeconds(3);

        Assert.Same(body, sphere.AttachedBody);
        Assert.Equal(["hit:Floor"], events.Events);
        // The sphere's centre rests at 0.2 and lies 0.5 above the torch's origin, so the origin
        // ends near -0.3, below the floor surface.
        Assert.InRange(torch.Transform.Position.Y, -0.31f, -0.25f);
    }
}
