namespace Gloamery.Engine.Motion;

/// <summary>
/// Something that changes over time: a value moving to an end value, or a <see cref="TweenChain"/>
/// of them. Made by the methods of <see cref="Tweens"/> and the transform extensions in
/// <see cref="TransformTweens"/>; configured with <see cref="TweenConfig"/>; advanced by the
/// <see cref="TweenRunner"/> once per frame in the <see cref="FramePhase.Tweens"/> phase, on game
/// time (or real time with <see cref="TweenConfig.InRealTime{T}"/>).
/// <para>
/// Timing: a tween made during a frame up to and including the tween phase takes its first step in that
/// same phase without advancing (it captures its start value, and a zero-length tween lands on its end);
/// one made later, or between frames, first advances in the next frame. A 1 s tween made between frames
/// therefore ends exactly 60 stepped frames later.
/// </para>
/// <para>
/// Callbacks: <c>WhenPlayed</c> when it begins moving after its delay, and when resumed after a pause;
/// <c>WhenUpdated</c> after each step that moved it; <c>WhenLooped</c> at the end of each pass;
/// <c>WhenDone</c> once at the end of its last pass; <c>WhenKilled</c> when it goes away for any reason.
/// A tween whose target (a node, transform or component) was destroyed dies silently: no value is
/// written and <c>WhenDone</c> does not run (<c>WhenKilled</c> still does).
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of a tween that is given none: ease out, quadratic.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Stepped clocks add up 1/60 s in binary: times this close count as equal.
    private const double TimeEpsilon = 1e-7;

    private double _elapsed = -1;
    private int _loopsDone;
    private bool _started;
    private bool _finished;
    private bool _killed;
    private bool _paused;
    private bool _fireInternal = true;
    private bool _completing;

    internal Tween(float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration (or speed) must be 0 or more.");
        }

        Duration = duration;
        var runtime = EngineRuntime.Current;
        if (!runtime.MainThread.IsMainThread)
        {
            throw new InvalidOperationException("Tweens are made on the main thread: post the work with runtime.MainThread.Post, or await back onto the main thread first.");
        }

        Runner = runtime.GetModule<TweenRunner>();
        Runner.Add(this);
    }

    /// <summary>Seconds of one pass (for speed-based tweens: the speed until it starts, then the resolved seconds).</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds waited before the first pass.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of passes; -1 loops until killed or completed.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopStyle LoopStyle { get; internal set; }

    public Ease Ease { get; internal set; } = DefaultEase;

    /// <summary>Runs on real (unscaled) time, so it keeps moving while the time scale is 0.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>Multiplier of the clock this tween follows.</summary>
    public float TimeScale { get; internal set; } = 1f;

    /// <summary>The object this tween animates: used by kill-by-target and the destroyed-target check.</summary>
    public object? Target { get; internal set; }

    /// <summary><see cref="Duration"/> was given as units (or degrees) per second.</summary>
    public bool IsSpeedBased { get; internal set; }

    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>False once killed or finished.</summary>
    public bool IsAlive => !_killed;

    /// <summary>Alive and not paused.</summary>
    public bool IsPlaying => !_killed && !_paused;

    /// <summary>Reached its end (by playing or by <see cref="Complete"/>).</summary>
    public bool IsComplete => _finished;

    /// <summary>Its delay is over and it has taken its start value.</summary>
    public bool IsStarted => _started;

    /// <summary>Seconds played so far, including the delay.</summary>
    public float Elapsed => (float)Math.Max(0, _elapsed);

    /// <summary>The chain this tween plays in, if any; it is then driven by that chain only.</summary>
    public TweenChain? Chain { get; internal set; }

    internal TweenRunner Runner { get; }

    internal bool SkipFirstAdvance { get; set; }

    /// <summary>Not yet played, or put back before its start by a chain.</summary>
    internal bool IsRewound => _elapsed < 0;

    internal Action? PlayedCallback { get; set; }

    internal Action? UpdatedCallback { get; set; }

    internal Action? LoopedCallback { get; set; }

    internal Action? DoneCallback { get; set; }

    internal Action? KilledCallback { get; set; }

    /// <summary>Delay plus every pass; infinite for endless loops.</summary>
    internal double TotalLength => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    /// <summary>Whether the step now being applied should run the callbacks of tweens inside this one.</summary>
    protected bool FireInternal => _fireInternal;

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause()
    {
        RequireTopLevel(nameof(Pause));
        _paused = true;
    }

    /// <summary>Resumes a paused tween (runs <c>WhenPlayed</c> when it had started).</summary>
    public void Play()
    {
        RequireTopLevel(nameof(Play));
        if (!_paused || _killed)
        {
            return;
        }

        _paused = false;
        if (_started)
        {
            Invoke(PlayedCallback);
        }
    }

    /// <summary>
    /// Removes the tween where it is; with <paramref name="complete"/> it first jumps to its end as
    /// <see cref="Complete"/> does. Killing a dead tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        RequireTopLevel(nameof(Kill));
        if (_killed)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        KillNow();
    }

    /// <summary>
    /// Jumps to the end: every end value is applied, <c>WhenDone</c> and <c>WhenKilled</c> of this tween
    /// run, and the tween dies. Inside a chain only the chain's own callbacks run unless
    /// <paramref name="withInternalCallbacks"/> is set. An endless loop stops at the end of its current pass.
    /// </summary>
    public void Complete(bool withInternalCallbacks = false)
    {
        RequireTopLevel(nameof(Complete));
        if (_killed)
        {
            return;
        }

        if (_completing)
        {
            return;
        }

        _completing = true;
        try
        {
            if (!TargetAlive())
            {
                KillNow();
                return;
            }

            if (Loops < 0)
            {
                SeekLoopEnd(withInternalCallbacks);
            }
            else
            {
                if (!_started)
                {
                    // Begin first: a speed-based tween only knows its length once it has its start value.
                    Seek(Delay, fireOwn: false, fireInternal: withInternalCallbacks);
                }

                Seek(TotalLength, fireOwn: false, fireInternal: withInternalCallbacks);
            }

            if (_killed)
            {
                return;
            }

            _finished = true;
            Invoke(DoneCallback);
            KillNow();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Completing a tween failed ({DescribeForLog()}); the tween was stopped");
            KillNow();
        }
        finally
        {
            _completing = false;
        }
    }

    /// <summary>The object that decides whether this tween may still write (destroyed targets stop it).</summary>
    internal bool TargetAlive() => Target switch
    {
        null => true,
        NodeTransform t => !t.Node.IsDestroyed,
        SceneNode n => !n.IsDestroyed,
        Component c => !c.IsDestroyed,
        ITweenTarget custom => custom.IsTweenTargetAlive,
        _ => true,
    };

    /// <summary>Advances a top-level tween by <paramref name="seconds"/> of its clock. Returns true when it ended.</summary>
    internal bool Advance(double seconds)
    {
        if (_killed)
        {
            return true;
        }

        if (!TargetAlive())
        {
            KillNow();
            return true;
        }

        var from = Math.Max(0, _elapsed);
        Seek(from + (seconds * TimeScale), fireOwn: true, fireInternal: true);
        if (_finished && !_killed)
        {
            KillNow();
        }

        return _killed;
    }

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds from its start (delay included). Before the delay
    /// ends nothing is written unless the tween had started (a chain rewinding it), which restores its start.
    /// </summary>
    internal void Seek(double time, bool fireOwn, bool fireInternal)
    {
        if (_killed)
        {
            return;
        }

        if (!TargetAlive())
        {
            KillNow();
            return;
        }

        _fireInternal = fireInternal;
        var moved = time != _elapsed;
        if (time + TimeEpsilon < Delay)
        {
            if (_started && _elapsed >= Delay)
            {
                ApplyAt(0, 0f);
                _finished = false;
                _loopsDone = 0;
            }

            _elapsed = time;
            return;
        }

        var justStarted = false;
        if (!_started)
        {
            _started = true;
            justStarted = true;
            Begin();
            if (_killed)
            {
                return;
            }

            if (fireOwn)
            {
                Invoke(PlayedCallback);
            }
        }

        var local = Math.Max(0, time - Delay);
        int loopIndex;
        float fraction;
        int loopsDoneNow;
        var finished = false;
        if (Duration <= 0f)
        {
            // A zero-length tween lands on its end at once; an endless one counts as a single pass.
            loopsDoneNow = Loops < 0 ? 1 : Loops;
            loopIndex = Math.Max(0, loopsDoneNow - 1);
            fraction = 1f;
            finished = true;
        }
        else if (Loops >= 0 && local + TimeEpsilon >= (double)Duration * Loops)
        {
            loopsDoneNow = Loops;
            loopIndex = Math.Max(0, Loops - 1);
            fraction = 1f;
            finished = true;
        }
        else
        {
            var loopPosition = local / Duration;
            var nearest = Math.Round(loopPosition);
            if (Math.Abs(loopPosition - nearest) * Duration < TimeEpsilon)
            {
                loopPosition = nearest;
            }

            loopIndex = (int)Math.Floor(loopPosition);
            fraction = (float)(loopPosition - loopIndex);
            loopsDoneNow = loopIndex;
        }

        _elapsed = time;
        ApplyAt(loopIndex, fraction);
        if (_killed)
        {
            return;
        }

        if (fireOwn)
        {
            for (var i = _loopsDone; i < loopsDoneNow && !_killed; i++)
            {
                Invoke(LoopedCallback);
            }
        }

        _loopsDone = loopsDoneNow;
        if (fireOwn && (moved || justStarted) && !_killed)
        {
            Invoke(UpdatedCallback);
        }

        if (!finished)
        {
            // A chain playing back (yoyo) puts a finished tween into its middle again.
            _finished = false;
        }
        else if (!_finished && !_killed)
        {
            _finished = true;
            if (fireOwn)
            {
                Invoke(DoneCallback);
            }
        }
    }

    /// <summary>Rewinds a chained tween to before its start (its start value shows, flags reset for replay).</summary>
    internal void Rewind()
    {
        if (_killed)
        {
            return;
        }

        if (_started && TargetAlive())
        {
            ApplyAt(0, 0f);
        }

        _finished = false;
        _loopsDone = 0;
        _elapsed = -1;
        OnRewound();
    }

    internal void KillNow(bool callbacks = true)
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        OnKilled();
        if (callbacks)
        {
            Invoke(KilledCallback);
        }
    }

    internal void RequireUnstarted(string what)
    {
        if (_started || _elapsed >= 0)
        {
            throw new InvalidOperationException($"{what} must be set before the tween starts playing: configure it in the statement that creates it.");
        }

        if (Chain is not null)
        {
            throw new InvalidOperationException($"{what} must be set before the tween goes into a chain (the chain has already placed it on its time line).");
        }
    }

    /// <summary>Runs a callback; a throwing callback is logged and kills this tween (its caller keeps going).</summary>
    protected void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"A tween callback failed ({DescribeForLog()}); the tween was stopped");
            KillNow();
        }
    }

    /// <summary>Takes the start value (and, for speed-based tweens, works out <see cref="Duration"/>).</summary>
    protected abstract void Begin();

    /// <summary>Shows pass <paramref name="loopIndex"/> at eased progress <paramref name="eased"/>.</summary>
    /// <param name="loopIndex">The pass, from 0.</param>
    /// <param name="eased">The eased progress through the pass (yoyo passes already mirrored).</param>
    /// <param name="linear">The same progress before easing.</param>
    protected abstract void Apply(int loopIndex, float eased, float linear);

    /// <summary>Called when a chain rewinds this tween for another pass.</summary>
    protected virtual void OnRewound()
    {
    }

    /// <summary>Called once when the tween dies.</summary>
    protected virtual void OnKilled()
    {
    }

    protected virtual string DescribeForLog() => Target is null ? GetType().Name : $"{GetType().Name} on {Target}";

    private void ApplyAt(int loopIndex, float fraction)
    {
        var linear = LoopStyle == LoopStyle.Yoyo && (loopIndex & 1) == 1 ? 1f - fraction : fraction;
        Apply(loopIndex, Easing.Evaluate(Ease, linear), linear);
    }

    private void SeekLoopEnd(bool fireInternal)
    {
        // An endless tween completes at the end of the pass it is in, never spinning on.
        _fireInternal = fireInternal;
        if (!_started)
        {
            Seek(Delay, fireOwn: false, fireInternal: fireInternal);
            if (_killed)
            {
                return;
            }
        }

        var local = Math.Max(0, _elapsed - Delay);
        var pass = Duration <= 0f ? 0 : (int)Math.Floor(local / Duration);
        if (Duration > 0f && local > 0 && local == pass * (double)Duration)
        {
            pass--;
        }

        pass = Math.Max(0, pass);
        _elapsed = Delay + ((pass + 1) * (double)Duration);
        ApplyAt(pass, 1f);
    }

    private void RequireTopLevel(string operation)
    {
        if (Chain is not null)
        {
            throw new InvalidOperationException($"This tween plays inside a chain; call {operation} on the chain instead.");
        }
    }
}
