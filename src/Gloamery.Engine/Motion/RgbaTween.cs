/*
 * Supplies the colour arithmetic that ValueTween needs to run a tween. The value is reached
 * through a pair of delegates, or by a subclass that overrides Read and Write. Sums and
 * differences treat each channel alone.
 */
namespace Gloamery.Engine.Motion;

/// <summary>A tween of a colour, all four channels (fades are colour tweens that change alpha only).</summary>
public class RgbaTween : ValueTween<Rgba>
{
    private readonly Func<Rgba>? _get;
    private readonly Action<Rgba>? _set;

    public RgbaTween(Func<Rgba> get, Action<Rgba> set, Rgba end, float duration)
        : base(end, duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    /// <summary>
    /// Leaves both delegates null, so a subclass built this way must override Read and Write before
    /// either is called.
    /// </summary>
    private protected RgbaTween(Rgba end, float duration)
        : base(end, duration)
    {
    }

    protected override Rgba Read() => _get!();

    protected override void Write(Rgba value) => _set!(value);

    protected override Rgba Lerp(Rgba a, Rgba b, float eased) => Rgba.Lerp(a, b, eased);

    protected override Rgba Add(Rgba a, Rgba b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// Ordered so that adding the result to from gives to: alpha 0.25 to 1 yields 0.75.
    /// </summary>
    protected override Rgba Difference(Rgba from, Rgba to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);

    protected override Rgba Offset(Rgba value, Rgba change, int times) =>
        new(value.R + (change.R * times), value.G + (change.G * times), value.B + (change.B * times), value.A + (change.A * times));

    protected override float Distance(Rgba a, Rgba b) => (b.ToVector4() - a.ToVector4()).Length();
}
