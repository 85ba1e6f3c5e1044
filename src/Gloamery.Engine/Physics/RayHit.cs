using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RayHit(CollisionVolume Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneNode Node => Collider.Node;

    public NodeTransform Transform => Collider.Node.Transform;

    /// <summary>The body the collider moves with, or null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;
}
