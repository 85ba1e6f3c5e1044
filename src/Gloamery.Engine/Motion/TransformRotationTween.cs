/*
 * Feeds a transform's rotation to the rotation tween, in local or world space. A turn to a fixed
 * end keeps the end it was given, while a look turn gets its end from ResolveEnd.
 */
using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>Turns a transform the shortest way, in world or local space; optionally toward a point.</summary>
internal sealed class TransformRotationTween : RotationTween
{
    private readonly NodeTransform _transform;
    private readonly bool _local;
    private readonly Vector3? _lookPoint;
    private readonly bool _verticalAxisOnly;

    public TransformRotationTween(NodeTransform transform, bool local, Quaternion end, float duration)
        : base(end, duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _local = local;
        Target = transform;
    }

    /// <summary>
    /// Always in world space, because ResolveEnd measures from the world position. The identity end
    /// goes unused once _lookPoint is set.
    /// </summary>
    public TransformRotationTween(NodeTransform transform, Vector3 lookPoint, bool verticalAxisOnly, float duration)
        : this(transform, local: false, Quaternion.Identity, duration)
    {
        _lookPoint = lookPoint;
        _verticalAxisOnly = verticalAxisOnly;
    }

    protected override Quaternion Read() => _local ? _transform.LocalRotation : _transform.Rotation;

    protected override void Write(Quaternion value)
    {
        if (_local)
        {
            _transform.LocalRotation = value;
        }
        else
        {
            _transform.Rotation = value;
        }
    }

    protected override Quaternion ResolveEnd(Quaternion start, Quaternion end)
    {
        if (_lookPoint is not { } point)
        {
            return end;
        }

        // The look direction is fixed when the turn starts, from where the transform is then.
        var dir = point - _transform.Position;
        if (_verticalAxisOnly)
        {
            // Keeps the turn level: a direction of (3, 4, 4) becomes (3, 0, 4).
            dir.Y = 0f;
        }

        // Closer than 0.00001 units there is no usable direction, so the start rotation is kept;
        // with the vertical axis only, a point straight overhead also ends here.
        return dir.LengthSquared() < 1e-10f ? start : EulerAngles.LookRotation(dir, Vector3.UnitY);
    }
}
