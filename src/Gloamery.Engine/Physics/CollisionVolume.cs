using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a node. It moves with the nearest <see cref="PhysicsBody"/> on its node
/// or above it; without one it is static (it may still be moved by code, which other bodies feel as a
/// teleport). Takes part while enabled on an active node; its node's tag and layer are what queries see.
/// </summary>
public abstract class CollisionVolume : Component
{
    private static int _nextId;

    protected CollisionVolume() => Id = Interlocked.Increment(ref _nextId);

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the node's local space.</summary>
    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            GeometryChanged();
        }
    }

    /// <summary>Sliding resistance, 0 (ice) to 1 and more; a pair uses the mean of both sides.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounce, 0 (none) to 1 (full); a pair uses the larger of both sides.</summary>
    public float Bounciness { get; set; }

    /// <summary>The body this volume moves with, or null for a static volume.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    internal int Id { get; }

    internal int Slot { get; set; } = -1;

    internal WorldShape Shape;

    private int _shapeVersion = -1;
    private bool _geometryChanged = true;

    /// <summary>Shape of the volume in world space at the node's present pose.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>The world shape, recomputed only when the node's pose or the shape's settings changed.</summary>
    internal ref readonly WorldShape CurrentShape()
    {
        if (_geometryChanged || _shapeVersion != Transform.Version)
        {
            Shape = ComputeShape();
            _shapeVersion = Transform.Version;
            _geometryChanged = false;
        }

        return ref Shape;
    }

    /// <summary>Call from setters of size-like settings.</summary>
    protected void GeometryChanged() => _geometryChanged = true;

    /// <summary>Runs when enabled: joins the physics world.</summary>
    protected internal override void OnEnable() => Node.Runtime.GetModule<PhysicsWorld>().AddCollider(this);

    /// <summary>Runs when disabled, deactivated or destroyed: leaves the world without exit events.</summary>
    protected internal override void OnDisable() => Node.Runtime.GetModule<PhysicsWorld>().RemoveCollider(this);

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
