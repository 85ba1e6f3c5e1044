/*
 * Checks the geometry of node transforms: Euler angles against quaternions, world pose through a
 * parent, change tracking, aiming and reparenting. Local position, rotation and scale are what a
 * node stores relative to its parent, and the world values follow from the chain above it. Results
 * are compared through `Near` or by the angle between rotations, because they carry rounding
 * errors. Exact comparison is kept for cases where nothing may change.
 */
using System.Numerics;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angles in degrees, some beyond 180. A rotation can be written as more than one triple, so
    /// the test compares the rotations and not the numbers read back.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 45, 0 }, { 0, 0, 60 }, { 10, 20, 30 }, { 350, 200, 100 }, { 80, 270, 15 }, { 300, 10, 359 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_read_back_in_0_to_360_and_describe_the_same_rotation(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(x, y, z);
        var back = EulerAngles.FromQuaternion(q);
        foreach (var c in new[] { back.X, back.Y, back.Z })
        {
            Assert.InRange(c, 0f, 360f);
        }

        Assert.True(EulerAngles.Angle(q, EulerAngles.ToQuaternion(back)) < 0.05f, $"{back} differs from ({x},{y},{z})");
    }

    /// <summary>
    /// Each row names a write and whether it counts as a change. `-0 over 0` does, although the two
    /// compare as equal.
    /// </summary>
    public static TheoryData<string, bool> Rewrites => new()
    {
        { "position, same", false },
        { "position, moved", true },
        { "position, -0 over 0", true },
        { "rotation, same", false },
        { "rotation, turned", true },
        { "scale, same", false },
        { "scale, grown", true },
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Writing_the_pose_a_node_already_has_changes_nothing_and_any_other_write_reaches_its_children(string write, bool changes)
    {
        var parent = new SceneNode("Parent");
        parent.Transform.LocalPosition = new Vector3(0, 2, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneNode("Child");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Depends on the parent's position, rotation and scale, so each real change in the rows
        // moves it.
        var before = child.Transform.Position;
        var version = parent.Transform.Version;
        var t = parent.Transform;

        switch (write)
        {
            case "position, same": t.LocalPosition = new Vector3(0, 2, 0); break;
            case "position, moved": t.LocalPosition = new Vector3(0, 3, 0); break;
            case "position, -0 over 0": t.LocalPosition = new Vector3(-0f, 2, 0); break;
            case "rotation, same": t.LocalRotation = t.LocalRotation; break;
            case "rotation, turned": t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0); break;
            case "scale, same": t.LocalScale = new Vector3(2); break;
            default: t.LocalScale = new Vector3(3); break;
        }

        Assert.Equal(changes, parent.Transform.Version != version);
        // Negative zero raises the version but leaves the child at a position that compares as
        // equal, hence the exception.
        Assert.Equal(changes && write != "position, -0 over 0", child.Transform.Position != before);
        if (write == "position, -0 over 0")
        {
            // `-0f == 0f` is true, so only the sign can show that the write was stored.
            Assert.True(float.IsNegative(t.LocalPosition.X));
        }
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_in_a_left_handed_world()
    {
        // Yaw 90 turns forward (+z) to the right (+x).
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(0, 90, 0)));

        // Pitch 90 turns forward down to -y.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(90, 0, 0)));

        // Applied z first, then x, then y: the same as composing yaw * pitch * roll.
        var composed = EulerAngles.ToQuaternion(0, 90, 0) * EulerAngles.ToQuaternion(90, 0, 0) * EulerAngles.ToQuaternion(0, 0, 90);
        // In a product of quaternions the right-hand factor acts first, which makes roll the first
        // turn here.
        Assert.True(EulerAngles.Angle(composed, EulerAngles.ToQuaternion(90, 90, 90)) < 0.01f);
    }

    [Fact]
    public void World_pose_follows_the_parent_and_reparenting_keeps_it_or_not()
    {
        var parent = new SceneNode("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var child = new SceneNode("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale 2 turns the local (0, 0, 1) into (0, 0, 2), yaw 90 turns that into (2, 0, 0), and
        // the parent's position adds 10 on x.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        var loose = new SceneNode("loose");
        loose.Transform.Position = new Vector3(1, 2, 3);
        loose.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), loose.Transform.Position);
        // Under a parent of scale 2, a world scale of 1 means the local scale was halved.
        Near(Vector3.One, loose.Transform.LossyScale);

        var kept = new SceneNode("kept");
        kept.Transform.LocalPosition = new Vector3(0, 0, 1);
        kept.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // Here the local numbers are kept instead, so the node jumps to where `child` is.
        Near(new Vector3(12, 0, 0), kept.Transform.Position);
        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.DoesNotContain(kept, _host.Runtime.ActiveScene.Roots);
    }

    [Fact]
    public void Look_at_and_rotate_around()
    {
        var n = new SceneNode("n");
        n.Transform.Position = new Vector3(0, 0, 0);
        n.Transform.LookAt(new Vector3(5, 0, 5));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), n.Transform.Forward);
        Near(Vector3.UnitY, n.Transform.Up);

        var before = n.Transform.Rotation;
        // Looking at its own position gives no direction, so the rotation has to stay exactly as
        // it was.
        n.Transform.LookAt(n.Transform.Position);
        Assert.Equal(before, n.Transform.Rotation);

        n.Transform.Position = new Vector3(1, 0, 0);
        n.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // The same turn that takes +z to +x takes +x to -z.
        Near(new Vector3(0, 0, -1), n.Transform.Position);
    }

    [Fact]
    public void Parenting_under_an_inactive_node_deactivates_and_cycles_are_refused()
    {
        var off = new SceneNode("off");
        off.SetActive(false);
        var n = new SceneNode("n");
        n.Transform.SetParent(off.Transform);
        Assert.False(n.ActiveInHierarchy);
        n.Transform.SetParent(null);
        // The node's own active flag was not touched, so leaving the inactive parent is enough to
        // make it active again.
        Assert.True(n.ActiveInHierarchy);
        Assert.Contains(n, _host.Runtime.ActiveScene.Roots);
        // The new node is a child of `off`, so putting `off` under it would close a loop.
        Assert.Throws<InvalidOperationException>(() => off.Transform.SetParent(new SceneNode("c", off).Transform));
    }
}
