namespace Gloamery.Engine.Motion;

/// <summary>
/// Plays every tween of a runtime: once per frame in the <see cref="FramePhase.Tweens"/> phase (after
/// routines, before late per-frame callbacks), each on game time or real time. Tweens made while it runs
/// (by callbacks) take their first step in the same pass. Reach it through <see cref="Tweens"/>.
/// </summary>
public sealed class TweenRunner : EngineModule
{
    /// <summary>Most tweens one <see cref="CompleteAll"/> may finish; more means callbacks keep making tweens forever.</summary>
    public const int CompleteAllLimit = 100_000;

    private readonly List<Tween> _tweens = new();
    private IDisposable? _phase;
    private int _ticking;

    /// <summary>Top-level tweens alive (chained tweens count as part of their chain).</summary>
    public int AliveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsAlive && t.Chain is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Kills every tween with <paramref name="target"/>; with <paramref name="complete"/> they first jump to their end.</summary>
    /// <returns>How many tweens were stopped.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsAlive && t.Chain is null && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        CompactIfIdle();
        return n;
    }

    /// <summary>Completes every tween with <paramref name="target"/> (end values, their own completion callbacks).</summary>
    public int Complete(object target) => Kill(target, complete: true);

    /// <summary>Whether a live tween has <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsAlive && t.Chain is null && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> this is <see cref="CompleteAll"/>.</summary>
    public int KillAll(bool complete = false)
    {
        if (complete)
        {
            return CompleteAll();
        }

        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsAlive && t.Chain is null)
            {
                t.KillNow();
                n++;
            }
        }

        CompactIfIdle();
        return n;
    }

    /// <summary>
    /// Completes every tween at once, paused or not, in the order they were made: each shows its end
    /// value, runs its own <c>WhenDone</c> and <c>WhenKilled</c> (the callbacks inside chains do not run)
    /// and dies. Tweens that those callbacks make are completed too, in the same call. Endless loops stop
    /// at the end of their current pass.
    /// </summary>
    /// <returns>How many tweens were completed.</returns>
    public int CompleteAll()
    {
        var n = 0;
        var start = _tweens.Count;
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (i - start >= CompleteAllLimit)
            {
                EngineLog.Error($"Completing all tweens stopped after {CompleteAllLimit} new tweens: a completion callback keeps starting tweens. The rest were killed.");
                KillAll();
                break;
            }

            var t = _tweens[i];
            if (t.IsAlive && t.Chain is null)
            {
                t.Complete();
                n++;
            }
        }

        CompactIfIdle();
        return n;
    }

    internal void Add(Tween tween)
    {
        // Made during this frame before the tween pass ended: its first step is in this frame and advances nothing.
        var phase = Runtime.CurrentPhase;
        tween.SkipFirstAdvance = phase is { } p && p <= FramePhase.Tweens;
        _tweens.Add(tween);
    }

    protected internal override void Attach(EngineRuntime runtime) =>
        _phase = runtime.AddPhaseHandler(FramePhase.Tweens, Tick);

    protected internal override void Detach()
    {
        _phase?.Dispose();
        _tweens.Clear();
    }

    private void Tick()
    {
        var scaled = Runtime.Clock.DeltaTime;
        var real = Runtime.Clock.UnscaledDeltaTime;
        _ticking++;
        try
        {
            // Index loop: tweens added by callbacks join this pass.
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.IsAlive || t.Chain is not null || !t.IsPlaying)
                {
                    continue;
                }

                var dt = t.IsRealTime ? real : scaled;
                if (t.SkipFirstAdvance)
                {
                    t.SkipFirstAdvance = false;
                    dt = 0;
                }

                try
                {
                    t.Advance(dt);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, $"A tween failed ({t.GetType().Name}{(t.Target is null ? string.Empty : " on " + t.Target)}); it was stopped");
                    t.KillNow();
                }
            }
        }
        finally
        {
            _ticking--;
        }

        Compact();
    }

    private void CompactIfIdle()
    {
        if (_ticking == 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        // Keeps creation order and allocates nothing.
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsAlive && t.Chain is null)
            {
                _tweens[write++] = t;
            }
        }

        if (write < _tweens.Count)
        {
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
    }
}
