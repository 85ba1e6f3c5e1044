/*
 * Supplies the float arithmetic that ValueTween leaves to its subclasses, and reaches the tweened
 * number through a getter and setter pair.
 */
namespace Gloamery.Engine.Motion;

/// <summary>A tween of one number.</summary>
public class FloatTween : ValueTween<float>
{
    private readonly Func<float>? _get;
    private readonly Action<float>? _set;

    /// <summary>Tweens the value behind <paramref name="get"/>/<paramref name="set"/> to <paramref name="end"/>.</summary>
    public FloatTween(Func<float> get, Action<float> set, float end, float duration)
        : base(end, duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    /// <summary>
    /// Leaves both delegates null, so a subclass built this way must override Read and Write, which
    /// would otherwise throw NullReferenceException.
    /// </summary>
    private protected FloatTween(float end, float duration)
        : base(end, duration)
    {
    }

    protected override float Read() => _get!();

    protected override void Write(float value) => _set!(value);

    /// <summary>
    /// Does not clamp, so overshooting eases pass the end: 10 to 20 at 1.1 gives 21.
    /// </summary>
    protected override float Lerp(float a, float b, float eased) => a + ((b - a) * eased);

    protected override float Add(float a, float b) => a + b;

    protected override float Difference(float from, float to) => to - from;

    protected override float Offset(float value, float change, int times) => value + (change * times);

    protected override float Distance(float a, float b) => MathF.Abs(b - a);
}
