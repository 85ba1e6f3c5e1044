/*
 * Animates a Vector2 through a getter and a setter: ValueTween reads the start with the getter
 * unless From gave one, then passes each blended value to the setter.
 */
using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>A tween of a 2D vector (anchored positions, sizes).</summary>
public class Vector2Tween : ValueTween<Vector2>
{
    private readonly Func<Vector2>? _get;
    private readonly Action<Vector2>? _set;

    public Vector2Tween(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
        : base(end, duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    /// <summary>
    /// Leaves both delegates null, so a subclass using this constructor must override Read and
    /// Write.
    /// </summary>
    private protected Vector2Tween(Vector2 end, float duration)
        : base(end, duration)
    {
    }

    protected override Vector2 Read() => _get!();

    protected override void Write(Vector2 value) => _set!(value);

    /// <summary>
    /// Not clamped: from (0, 0) to (10, 0), an eased value of 1.1 gives (11, 0).
    /// </summary>
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float eased) => a + ((b - a) * eased);

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Difference(Vector2 from, Vector2 to) => to - from;

    protected override Vector2 Offset(Vector2 value, Vector2 change, int times) => value + (change * times);

    protected override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}
