/*
 * Checks ray and overlap queries against small scenes laid out along one axis, where the expected
 * distances can be worked out by hand. Each test builds its colliders first and then queries
 * PhysicsWorld.Current straight away, without stepping the host, so the queries must see colliders
 * that were only just added. The host is created per test and disposed after it.
 */
using System.Numerics;
using Gloamery.Engine.Physics;
using Xunit;

namespace Gloamery.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static PhysicsWorld World => PhysicsWorld.Current;

    [Theory]
    [InlineData(TriggerHits.Include, "Zone", 2f)]
    [InlineData(TriggerHits.Ignore, "Wall", 4.5f)]
    public void Rays_hit_triggers_only_when_asked(TriggerHits triggers, string first, float distance)
    {
        // The zone is 2 deep around z = 3, so its near face is at 2. The wall is 1 deep around z =
        // 5, so its near face is at 4.5.
        PhysicsFixture.StaticBox("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        PhysicsFixture.StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, triggers: triggers));

        Assert.Equal(first, hit.Node.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // RaycastAll passes through the first hit: with triggers included it reports zone and
        // wall, otherwise the wall alone.
        Assert.Equal(triggers == TriggerHits.Include ? 2 : 1, World.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), triggers: triggers).Count);
    }

    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, "Near")]
    [InlineData(1 << 8, "Far")]
    [InlineData(1 << 3, null)]
    [InlineData(PhysicsWorld.AllLayers, "Ignored")]
    public void Layer_masks_choose_what_a_ray_sees(int mask, string? expected)
    {
        // The box on layer 2 stands nearest, so a mask that lets it through must return it. The
        // default mask has to skip it and reach Near, 1 << 8 sees only Far, and 1 << 3 matches no
        // box.
        PhysicsFixture.StaticBox("Ignored", new Vector3(0, 0, 2), Vector3.One).Layer = 2;
        PhysicsFixture.StaticBox("Near", new Vector3(0, 0, 4), Vector3.One);
        PhysicsFixture.StaticBox("Far", new Vector3(0, 0, 6), Vector3.One).Layer = 8;

        var found = World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, layerMask: mask);

        Assert.Equal(expected, found ? hit.Node.Name : null);
    }

    /// <summary>
    /// Shapes keep their default sizes. The sphere and the capsule side are met 0.5 before the
    /// centre line, the capsule cap 1 above the centre. A unit box turned 45 degrees shows an edge
    /// at sqrt(0.5), about 0.707, so the ray travels about 4.293.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Shapes => new()
    {
        // shape, ray origin, direction, expected distance
        { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, 4.5f },
        { "capsule side", new Vector3(-5, 0.3f, 0), Vector3.UnitX, 4.5f },
        { "capsule cap", new Vector3(0, 5, 0), -Vector3.UnitY, 4f },
        { "turned box", new Vector3(-5, 0, 0), Vector3.UnitX, 5f - MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rays_meet_each_shape_at_its_surface(string shape, Vector3 origin, Vector3 direction, float distance)
    {
        var node = new SceneNode(shape);
        switch (shape)
        {
            case "sphere":
                node.AddComponent<CollisionSphere>();
                break;
            case "turned box":
                node.Transform.EulerAngles = new Vector3(0, 45, 0);
                node.AddComponent<CollisionBox>();
                break;
            default:
                node.AddComponent<CollisionCapsule>();
                break;
        }

        Assert.True(World.Raycast(origin, direction, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        // A limit 0.01 short of the surface must miss, which shows that maxDistance cuts the ray
        // itself.
        Assert.False(World.Raycast(origin, direction, out _, maxDistance: distance - 0.01f));
        Assert.False(World.Raycast(Vector3.Zero, direction, out _), "a ray from inside does not hit");
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches()
    {
        // Spans x from 0.9 to 1.9, so its face reaches 0.1 into the unit sphere although its
        // centre lies outside. Apart begins only at 2.5.
        PhysicsFixture.StaticBox("Touching", new Vector3(1.4f, 0, 0), Vector3.One);
        PhysicsFixture.StaticBox("Apart", new Vector3(3, 0, 0), Vector3.One);
        PhysicsFixture.StaticBox("Zone", new Vector3(0, 0, 0), Vector3.One, trigger: true);

        // Sorted by name, so the test does not depend on the order in which overlaps are returned.
        Assert.Equal(["Touching", "Zone"], World.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Node.Name).Order());
        Assert.Equal(["Touching"], World.OverlapSphere(Vector3.Zero, 1f, triggers: TriggerHits.Ignore).Select(c => c.Node.Name));
    }
}
