/*
 * Feeds one coordinate of a transform's position to the float tween: Read supplies the present
 * coordinate and Write puts a value back, both in the space chosen at construction.
 */
namespace Gloamery.Engine.Motion;

/// <summary>Moves a transform along one axis, leaving the other two coordinates to whatever else moves them.</summary>
internal sealed class TransformAxisTween : FloatTween
{
    private readonly NodeTransform _transform;
    private readonly int _axis;
    private readonly bool _local;

    public TransformAxisTween(NodeTransform transform, int axis, bool local, float end, float duration)
        : base(end, duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _axis = axis;
        _local = local;
        Target = transform;
    }

    protected override float Read()
    {
        var p = _local ? _transform.LocalPosition : _transform.Position;
        // 0 is x, 1 is y and any other number falls to z; Write must branch the same way.
        return _axis == 0 ? p.X : _axis == 1 ? p.Y : p.Z;
    }

    protected override void Write(float value)
    {
        // Taken afresh on each write, so an x tween and a z tween can run on one transform without
        // undoing each other.
        var p = _local ? _transform.LocalPosition : _transform.Position;
        if (_axis == 0)
        {
            p.X = value;
        }
        else if (_axis == 1)
        {
            p.Y = value;
        }
        else
        {
            p.Z = value;
        }

        if (_local)
        {
            _transform.LocalPosition = p;
        }
        else
        {
            _transform.Position = p;
        }
    }
}
