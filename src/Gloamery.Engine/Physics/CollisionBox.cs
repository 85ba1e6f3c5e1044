using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>A box collider of <see cref="Size"/> (local units, times the node's scale), turned with its node.</summary>
public sealed class CollisionBox : CollisionVolume
{
    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            GeometryChanged();
        }
    } = Vector3.One;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Size * scale * 0.5f);
    }
}
