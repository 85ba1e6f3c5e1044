using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>A new touch between two solid colliders, as seen from one of them.</summary>
public sealed class ContactReport
{
    internal ContactReport(CollisionVolume self, CollisionVolume other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Self = self;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the receiver's side.</summary>
    public CollisionVolume Self { get; }

    /// <summary>The collider touched.</summary>
    public CollisionVolume Other { get; }

    public PhysicsBody? OtherBody => Other.AttachedBody;

    public SceneNode OtherNode => Other.Node;

    /// <summary>A point of the contact in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of this side relative to the other just before the impact.</summary>
    public Vector3 RelativeVelocity { get; }
}
