namespace Gloamery.Engine.Motion;

/// <summary>
/// Tweens and calls laid out on one time line and played as one tween. <see cref="Append"/> places a
/// tween after everything so far, <see cref="Join"/> at the start of the one added last,
/// <see cref="Insert"/> at a given time; intervals and callbacks take places the same way. A tween in a
/// chain takes its start value when the chain reaches it, so an appended move starts where the one
/// before it ended. Build the whole chain in the statement that creates it: adding after it started fails.
/// <para>
/// Chains ease linearly unless told otherwise; incremental loops play as restarts. Completing a chain
/// applies every end value in time order and runs only the chain's own <c>WhenDone</c>/<c>WhenKilled</c>
/// (not the callbacks inside) unless asked to. A chain without its own target takes the target of the
/// first tween added that has one, so killing that target's tweens stops the chain.
/// </para>
/// </summary>
public sealed class TweenChain : Tween
{
    private const double Epsilon = 1e-7;

    private readonly List<Entry> _entries = new();
    private int[] _order = [];
    private double _length;
    private double _lastStart;
    private double _position = -1;
    private int _pass = -1;

    /// <summary>An empty chain; see <see cref="Tweens.Chain"/>.</summary>
    public TweenChain()
        : base(0f) => Ease = Ease.Linear;

    /// <summary>Number of tweens and calls in the chain.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public TweenChain Append(Tween tween) => Add(tween, _length);

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween or call added last.</summary>
    public TweenChain Join(Tween tween) => Add(tween, _lastStart);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the chain.</summary>
    public TweenChain Insert(float time, Tween tween) => Add(tween, CheckTime(time));

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public TweenChain AppendInterval(float seconds)
    {
        RequireUnstarted(nameof(AppendInterval));
        _length += CheckTime(seconds);
        Duration = (float)_length;
        return this;
    }

    /// <summary>Shifts everything in the chain later by <paramref name="seconds"/>.</summary>
    public TweenChain PrependInterval(float seconds)
    {
        RequireUnstarted(nameof(PrependInterval));
        var shift = CheckTime(seconds);
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += shift;
            _entries[i] = e;
        }

        _lastStart += shift;
        _length += shift;
        Duration = (float)_length;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the chain reaches its present end.</summary>
    public TweenChain AppendCallback(Action callback) => AddCallback(callback, _length);

    /// <summary>Calls <paramref name="callback"/> when the chain reaches <paramref name="time"/>.</summary>
    public TweenChain InsertCallback(float time, Action callback) => AddCallback(callback, CheckTime(time));

    protected override void Begin()
    {
        var order = new int[_entries.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        // Stable by start time: equal starts keep the order they were added in.
        var starts = _entries;
        Array.Sort(order, (a, b) => starts[a].Start != starts[b].Start ? starts[a].Start.CompareTo(starts[b].Start) : a.CompareTo(b));
        _order = order;
    }

    protected override void Apply(int loopIndex, float eased, float linear)
    {
        var target = Math.Clamp(eased * _length, 0, _length);
        var fire = FireInternal;
        if (_pass < 0 || loopIndex < _pass)
        {
            _pass = loopIndex;
        }

        if (loopIndex - _pass > 1000)
        {
            // A very short chain on a very long step: only the last passes can show anyway.
            _pass = loopIndex - 1;
        }

        while (_pass < loopIndex && IsAlive)
        {
            if (LoopStyle == LoopStyle.Yoyo)
            {
                // A forward pass ends at the chain's end, a backward one at its start; the next goes on from there.
                MoveTo((_pass & 1) == 0 ? _length : 0, fire);
            }
            else
            {
                MoveTo(_length, fire);
                RewindChildren();
            }

            _pass++;
        }

        if (IsAlive)
        {
            MoveTo(target, fire);
        }
    }

    protected override void OnRewound()
    {
        RewindChildren();
        _pass = -1;
    }

    protected override void OnKilled()
    {
        foreach (var e in _entries)
        {
            e.Tween?.KillNow(callbacks: false);
        }
    }

    private static double CheckTime(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Chain times and intervals must be 0 or more seconds.");
        }

        return seconds;
    }

    private TweenChain Add(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireUnstarted("Adding to a chain");
        if (ReferenceEquals(tween, this))
        {
            throw new InvalidOperationException("A chain cannot contain itself.");
        }

        if (tween.Chain is not null)
        {
            throw new InvalidOperationException("This tween is already in a chain; a tween can be in one chain only.");
        }

        if (!tween.IsAlive || tween.IsStarted)
        {
            throw new InvalidOperationException("Only a fresh tween can go into a chain: add it in the statement that creates it.");
        }

        if (tween.Loops < 0)
        {
            throw new InvalidOperationException("A tween inside a chain cannot loop endlessly; loop the chain instead.");
        }

        if (tween.IsSpeedBased)
        {
            throw new InvalidOperationException("A speed-based tween cannot go into a chain (its length is known only when it starts); give it a duration.");
        }

        tween.RequireUnstarted("Adding to a chain");
        tween.Chain = this;
        var span = tween.TotalLength;
        _entries.Add(new Entry { Tween = tween, Start = start, Span = span });
        _lastStart = start;
        _length = Math.Max(_length, start + span);
        Duration = (float)_length;
        Target ??= tween.Target;
        return this;
    }

    private TweenChain AddCallback(Action callback, double start)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireUnstarted("Adding to a chain");
        _entries.Add(new Entry { Callback = callback, Start = start });
        _lastStart = start;
        _length = Math.Max(_length, start);
        Duration = (float)_length;
        return this;
    }

    private void MoveTo(double target, bool fire)
    {
        var entries = _entries;
        if (target >= _position)
        {
            for (var k = 0; k < _order.Length && IsAlive; k++)
            {
                var i = _order[k];
                var e = entries[i];
                if (target + Epsilon < e.Start)
                {
                    break;
                }

                if (e.Tween is null)
                {
                    if (!e.Fired)
                    {
                        e.Fired = true;
                        entries[i] = e;
                        if (fire)
                        {
                            Invoke(e.Callback);
                        }
                    }

                    continue;
                }

                var child = e.Tween;
                var local = Math.Clamp(target - e.Start, 0, e.Span);
                if (!child.IsAlive || (child.IsComplete && local + Epsilon >= e.Span))
                {
                    continue;
                }

                child.Seek(local, fire, fire);
            }
        }
        else
        {
            for (var k = _order.Length - 1; k >= 0 && IsAlive; k--)
            {
                var i = _order[k];
                var e = entries[i];
                if (e.Tween is null)
                {
                    if (target < e.Start && e.Fired)
                    {
                        e.Fired = false;
                        entries[i] = e;
                    }

                    continue;
                }

                var child = e.Tween;
                if (!child.IsAlive)
                {
                    continue;
                }

                if (target < e.Start)
                {
                    if (!child.IsRewound)
                    {
                        child.Rewind();
                    }

                    continue;
                }

                child.Seek(Math.Min(target - e.Start, e.Span), false, false);
            }
        }

        _position = target;
    }

    private void RewindChildren()
    {
        for (var k = _order.Length - 1; k >= 0; k--)
        {
            var i = _order[k];
            var e = _entries[i];
            if (e.Tween is null)
            {
                e.Fired = false;
                _entries[i] = e;
            }
            else if (!e.Tween.IsRewound)
            {
                e.Tween.Rewind();
            }
        }

        _position = -1;
    }

    private struct Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public double Start;
        public double Span;
        public bool Fired;
    }
}
