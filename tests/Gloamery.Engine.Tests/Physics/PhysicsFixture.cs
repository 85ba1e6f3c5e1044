/*
 * Builds ready-made colliders for physics tests, so that a test states only names, places and
 * sizes. StaticBox adds a collider without a PhysicsBody and returns the node, while Ball and
 * Crate add a body after their collider and return that body. OpenBox composes five static boxes
 * into a container and returns nothing.
 */
using System.Numerics;
using Gloamery.Engine.Physics;

namespace Gloamery.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsFixture
{
    public static SceneNode StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var node = new SceneNode(name);
        node.Transform.Position = position;
        var box = node.AddComponent<CollisionBox>();
        box.Size = size;
        box.IsTrigger = trigger;
        return node;
    }

    public static PhysicsBody Ball(string name, Vector3 position, float radius, bool kinematic = false)
    {
        var node = new SceneNode(name);
        node.Transform.Position = position;
        node.AddComponent<CollisionSphere>().Radius = radius;
        var body = node.AddComponent<PhysicsBody>();
        body.IsKinematic = kinematic;
        return body;
    }

    public static PhysicsBody Crate(string name, Vector3 position, float size)
    {
        var node = new SceneNode(name);
        node.Transform.Position = position;
        node.AddComponent<CollisionBox>().Size = new Vector3(size);
        return node.AddComponent<PhysicsBody>();
    }

    /// <summary>A floor with an open box on it: inner floor at y = 0, walls 1 high, inside spanning ±half on x and z.</summary>
    public static void OpenBox(float half)
    {
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        const float Wall = 0.2f;
        // The centre sits half a wall thickness outside the opening, so the inner face lies
        // exactly at half: for half = 1 the centre is 1.1 and the wall spans 1.0 to 1.2. The x
        // walls are 2.4 long there and close the corners.
        StaticBox("Wall +x", new Vector3(half + (Wall / 2), 0.5f, 0), new Vector3(Wall, 1, (2 * half) + (2 * Wall)));
        StaticBox("Wall -x", new Vector3(-half - (Wall / 2), 0.5f, 0), new Vector3(Wall, 1, (2 * half) + (2 * Wall)));
        // Only as long as the opening, because the x walls already cover the corners.
        StaticBox("Wall +z", new Vector3(0, 0.5f, half + (Wall / 2)), new Vector3(2 * half, 1, Wall));
        StaticBox("Wall -z", new Vector3(0, 0.5f, -half - (Wall / 2)), new Vector3(2 * half, 1, Wall));
    }
}
