using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>Moves a transform to a point in <c>count</c> hops that rise <c>power</c> units above the straight path.</summary>
internal sealed class JumpTween : TransformVectorTween
{
    private readonly float _power;
    private readonly int _count;

    public JumpTween(NodeTransform transform, bool local, Vector3 end, float power, int count, float duration)
        : base(transform, local ? TransformChannel.LocalPosition : TransformChannel.Position, end, duration)
    {
        if (count < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A jump needs at least one hop.");
        }

        _power = power;
        _count = count;
    }

    protected override Vector3 Blend(Vector3 a, Vector3 b, float eased, float linear)
    {
        // The ground path follows the ease; each hop is a parabola over an equal share of the time.
        var hops = linear * _count;
        var f = hops - MathF.Floor(hops);
        if (linear >= 1f)
        {
            f = 0f;
        }

        return Lerp(a, b, eased) + (Vector3.UnitY * (_power * 4f * f * (1f - f)));
    }
}
