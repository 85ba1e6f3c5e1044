/*
 * Supplies the Vector3 arithmetic and delegate access that ValueTween calls to find the start and
 * end and to write each step.
 */
using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>A tween of a 3D vector (positions, scales, Euler angles).</summary>
public class Vector3Tween : ValueTween<Vector3>
{
    private readonly Func<Vector3>? _get;
    private readonly Action<Vector3>? _set;

    public Vector3Tween(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
        : base(end, duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    /// <summary>
    /// For subclasses that override Read and Write, since the delegates stay null here.
    /// </summary>
    private protected Vector3Tween(Vector3 end, float duration)
        : base(end, duration)
    {
    }

    protected override Vector3 Read() => _get!();

    protected override void Write(Vector3 value) => _set!(value);

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float eased) => a + ((b - a) * eased);

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Difference(Vector3 from, Vector3 to) => to - from;

    /// <summary>
    /// In incremental loops, a change of (0, 2, 0) at loop index 3 shifts both ends by (0, 6, 0).
    /// </summary>
    protected override Vector3 Offset(Vector3 value, Vector3 change, int times) => value + (change * times);

    /// <summary>
    /// Straight-line length, which Begin divides by the speed: (0, 0, 0) to (3, 4, 0) at speed 10
    /// lasts 0.5 seconds.
    /// </summary>
    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
