/*
 * Supplies the quaternion arithmetic that ValueTween needs, reading and writing through delegates
 * or a subclass's overrides. Changes are multiplied on the right, so Add, Difference and Offset
 * must keep the same operand order to agree. Their results are normalised to stop rounding from
 * building up.
 */
using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>
/// A tween of an orientation along the shortest turn (spherical blend). Relative ends turn about the
/// start's own axes; speed-based rotations measure degrees per second.
/// </summary>
public class RotationTween : ValueTween<Quaternion>
{
    private readonly Func<Quaternion>? _get;
    private readonly Action<Quaternion>? _set;

    public RotationTween(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration)
        : base(end, duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    private protected RotationTween(Quaternion end, float duration)
        : base(end, duration)
    {
    }

    protected override Quaternion Read() => _get!();

    protected override void Write(Quaternion value) => _set!(value);

    /// <summary>
    /// Returns the ends untouched at exactly 0 and 1, so blend rounding cannot make the tween miss
    /// b.
    /// </summary>
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float eased) =>
        eased == 0f ? a : eased == 1f ? b : Quaternion.Normalize(Quaternion.Slerp(a, b, eased));

    protected override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    protected override Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    protected override Quaternion Offset(Quaternion value, Quaternion change, int times)
    {
        var result = value;
        // Applies the turn once per pass: 90 degrees with times 3 turns 270. Zero or negative
        // times returns value unchanged.
        for (var i = 0; i < times; i++)
        {
            result = Quaternion.Normalize(result * change);
        }

        return result;
    }

    protected override float Distance(Quaternion a, Quaternion b) => EulerAngles.Angle(a, b);
}
