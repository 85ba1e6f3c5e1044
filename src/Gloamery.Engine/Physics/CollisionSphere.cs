namespace Gloamery.Engine.Physics;

/// <summary>A ball collider; its radius grows with the largest axis of the node's scale.</summary>
public sealed class CollisionSphere : CollisionVolume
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

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var c = t.TransformPoint(Center);
        return WorldShape.Round(c, c, Radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }
}
