/*
 * Feeds one Vector3 property of a transform to the vector tween, with the channel fixed at
 * construction choosing which. Read and Write must map a channel to the same property, or the
 * tween would start from one and change another.
 */
using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>Moves, scales or turns (by Euler angles) a transform without a delegate per tween.</summary>
internal class TransformVectorTween : Vector3Tween
{
    private readonly NodeTransform _transform;
    private readonly TransformChannel _channel;

    public TransformVectorTween(NodeTransform transform, TransformChannel channel, Vector3 end, float duration)
        : base(end, duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _channel = channel;
        // Ties the tween to the node's life: Tween checks Target before each seek and dies without
        // writing once the node is destroyed.
        Target = transform;
    }

    protected NodeTransform Transform => _transform;

    /// <summary>
    /// The last arm catches LocalEulerAngles and any channel without its own arm, so a new channel
    /// needs a case here and in Write.
    /// </summary>
    protected override Vector3 Read() => _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        TransformChannel.Scale => _transform.LocalScale,
        TransformChannel.EulerAngles => _transform.EulerAngles,
        _ => _transform.LocalEulerAngles,
    };

    protected override void Write(Vector3 value)
    {
        switch (_channel)
        {
            case TransformChannel.Position:
                _transform.Position = value;
                break;
            case TransformChannel.LocalPosition:
                _transform.LocalPosition = value;
                break;
            case TransformChannel.Scale:
                // Scale means the local scale, whereas Position is the world one.
                _transform.LocalScale = value;
                break;
            case TransformChannel.EulerAngles:
                _transform.EulerAngles = value;
                break;
            default:
                _transform.LocalEulerAngles = value;
                break;
        }
    }
}
