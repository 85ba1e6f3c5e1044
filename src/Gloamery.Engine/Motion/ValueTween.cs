namespace Gloamery.Engine.Motion;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> from where it is (or a given start) to an end
/// value. The start is read when the tween begins, after its delay; a relative tween's end is the start
/// plus the given change.
/// </summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly T _givenEnd;
    private T _from;
    private bool _hasFrom;

    private protected ValueTween(T end, float duration)
        : base(duration) => _givenEnd = end;

    /// <summary>The value at the start of the first pass (valid once <see cref="Tween.IsStarted"/>).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value at the end of the first pass (valid once <see cref="Tween.IsStarted"/>).</summary>
    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="start"/> instead of the current value.</summary>
    public ValueTween<T> From(T start)
    {
        RequireUnstarted(nameof(From));
        _from = start;
        _hasFrom = true;
        return this;
    }

    protected sealed override void Begin()
    {
        var start = _hasFrom ? _from : Read();
        StartValue = start;
        EndValue = ResolveEnd(start, IsRelative ? Add(start, _givenEnd) : _givenEnd);
        if (IsSpeedBased)
        {
            // Duration held the speed until now.
            var speed = Duration;
            Duration = speed <= 0f ? 0f : Distance(StartValue, EndValue) / speed;
        }
    }

    protected override void Apply(int loopIndex, float eased, float linear)
    {
        var a = StartValue;
        var b = EndValue;
        if (LoopStyle == LoopStyle.Incremental && loopIndex > 0)
        {
            var change = Difference(a, b);
            a = Offset(a, change, loopIndex);
            b = Offset(b, change, loopIndex);
        }

        Write(Blend(a, b, eased, linear));
    }

    /// <summary>Reads the animated value from the target.</summary>
    protected abstract T Read();

    /// <summary>Writes the animated value to the target.</summary>
    protected abstract void Write(T value);

    /// <summary>The value at progress <paramref name="eased"/> between <paramref name="a"/> and <paramref name="b"/>.</summary>
    protected abstract T Lerp(T a, T b, float eased);

    protected abstract T Add(T a, T b);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    protected abstract T Difference(T from, T to);

    /// <summary><paramref name="value"/> moved by <paramref name="change"/> <paramref name="times"/> times.</summary>
    protected abstract T Offset(T value, T change, int times);

    /// <summary>How far apart two values are, for speed-based tweens (units, or degrees for rotations).</summary>
    protected abstract float Distance(T a, T b);

    /// <summary>Lets a tween work out its end once the start is known (look-at, for instance).</summary>
    protected virtual T ResolveEnd(T start, T end) => end;

    /// <summary>The shown value; jumps and punches add their shape to the plain blend here.</summary>
    protected virtual T Blend(T a, T b, float eased, float linear) => Lerp(a, b, eased);
}
