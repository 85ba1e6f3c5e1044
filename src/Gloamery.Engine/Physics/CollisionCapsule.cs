using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with round ends, <see cref="Height"/> long in total (ends included)
/// along <see cref="Axis"/>, of <see cref="Radius"/>; both follow the node's scale.
/// </summary>
public sealed class CollisionCapsule : CollisionVolume
{
    public float Radius
    {
        get;
        set
        {
            field = value;
            GeometryChanged();
        }
    } = 0.5f;

    public float Height
    {
        get;
        set
        {
            field = value;
            GeometryChanged();
        }
    } = 2f;

    public CapsuleAxis Axis
    {
        get;
        set
        {
            field = value;
            GeometryChanged();
        }
    } = CapsuleAxis.Y;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var (axis, along, r1, r2) = Axis switch
        {
            CapsuleAxis.X => (Vector3.UnitX, s.X, s.Y, s.Z),
            CapsuleAxis.Z => (Vector3.UnitZ, s.Z, s.X, s.Y),
            _ => (Vector3.UnitY, s.Y, s.X, s.Z),
        };
        var radius = Radius * MaxAbs(r1, r2);
        var halfCore = MathF.Max(0f, (Height * MathF.Abs(along) / 2f) - radius);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation) * halfCore;
        return WorldShape.Round(c - dir, c + dir, radius);
    }
}
