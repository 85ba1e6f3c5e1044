using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>
/// Shakes a transform's scale or position by <c>amount</c> and back: <c>vibrato</c> swings that die away,
/// the swings past the rest value shrunk by <c>elasticity</c> (0: never past it, 1: as far as the first).
/// Ends exactly where it started.
/// </summary>
internal sealed class PunchTween : TransformVectorTween
{
    private readonly Vector3 _amount;
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTween(NodeTransform transform, TransformChannel channel, Vector3 amount, float duration, int vibrato, float elasticity)
        : base(transform, channel, Vector3.Zero, duration)
    {
        _amount = amount;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
    }

    protected override Vector3 ResolveEnd(Vector3 start, Vector3 end) => start;

    protected override Vector3 Blend(Vector3 a, Vector3 b, float eased, float linear)
    {
        if (linear >= 1f)
        {
            return a;
        }

        var swing = MathF.Sin(eased * _vibrato * MathF.PI);
        if (swing < 0f)
        {
            swing *= _elasticity;
        }

        return a + (_amount * (swing * (1f - eased)));
    }
}
