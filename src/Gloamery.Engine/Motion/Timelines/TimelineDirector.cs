using Gloamery.Engine.Documents;

namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// Plays one <see cref="TimelineAsset"/> on the objects its tracks name. Advanced once per frame in the
/// <see cref="FramePhase.Tweens"/> phase (after tweens), on game time or, with <see cref="RealTime"/>, real
/// time; only while its node is active and it is enabled.
/// <para>
/// <see cref="Play"/> starts at <see cref="InitialTime"/> (or resumes when paused) and shows that frame at
/// once; <see cref="Stop"/> halts and resets the time to 0, leaving the objects as they are (activation
/// tracks apply their <see cref="ActivationTrack.AfterStop"/>); <see cref="Pause"/> holds the frame.
/// Setting <see cref="Time"/> jumps: the tracks show that time at once and the signals jumped over do not
/// fire. Signals fire once each time the playhead crosses them while playing. A director started
/// during a frame's updates shows its first frame at once and starts advancing in the next frame.
/// </para>
/// </summary>
public sealed class TimelineDirector : Component
{
    private const double Epsilon = 1e-7;

    private readonly Dictionary<string, SceneNode?> _resolved = new();
    private readonly HashSet<string> _missingReported = new();
    private readonly List<(AudioSpan Span, SceneNode Source, object Handle)> _sounds = new();
    private readonly List<(SceneNode Node, bool Active)> _revert = new();
    private DirectorState _state;
    private double _time;
    private int _version;
    private TimelineAsset? _preparedAsset;
    private bool _assetUsable;
    private double _signalFrom;
    private bool _holdThisFrame;

    /// <summary>The timeline played (a document reference in content).</summary>
    public TimelineAsset? Asset { get; set; }

    /// <summary>Starts playing when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>What happens at the end; <see cref="DirectorWrap.Hold"/> unless set.</summary>
    public DirectorWrap Wrap { get; set; } = DirectorWrap.Hold;

    /// <summary>Seconds into the timeline where <see cref="Play"/> starts.</summary>
    public double InitialTime { get; set; }

    /// <summary>Follows real time, so it keeps playing at time scale 0.</summary>
    public bool RealTime { get; set; }

    /// <summary>What the director does for each named signal of its timeline (bound in the scene document).</summary>
    public Dictionary<string, EventBinding> Reactions { get; set; } = new();

    /// <summary>Names for track targets that are not below the director's node.</summary>
    public List<TimelineBinding> Bindings { get; set; } = new();

    public DirectorState State => _state;

    public bool IsPlaying => _state == DirectorState.Playing;

    /// <summary>Seconds of the asset; 0 without one.</summary>
    public double Duration => Asset?.Duration ?? 0;

    /// <summary>The playhead in seconds. Setting it jumps there (clamped to 0..<see cref="Duration"/>) and shows that time.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _version++;
            _time = Math.Clamp(double.IsNaN(value) ? 0 : value, 0, Duration);
            _signalFrom = _time;
            StopSounds();
            if (Usable())
            {
                Evaluate(_time);
            }
        }
    }

    /// <summary>Raised after <see cref="Play"/> started or resumed playing.</summary>
    public event Action<TimelineDirector>? Played;

    public event Action<TimelineDirector>? Paused;

    /// <summary>Raised when the director stops, by <see cref="Stop"/> or at the end with <see cref="DirectorWrap.None"/>.</summary>
    public event Action<TimelineDirector>? Stopped;

    /// <summary>Ties a track target name to <paramref name="node"/>.</summary>
    public void Bind(string name, SceneNode? node)
    {
        ArgumentNullException.ThrowIfNull(name);
        Bindings.RemoveAll(b => b.Name == name);
        Bindings.Add(new TimelineBinding { Name = name, Node = node });
        _resolved.Clear();
        _missingReported.Clear();
    }

    /// <summary>Plays from <see cref="InitialTime"/>; resumes when paused; nothing when already playing.</summary>
    public void Play()
    {
        if (_state == DirectorState.Paused)
        {
            Resume();
            return;
        }

        if (_state == DirectorState.Playing)
        {
            return;
        }

        if (!Usable())
        {
            return;
        }

        _version++;
        _revert.Clear();
        foreach (var track in Asset!.ActivationTracks)
        {
            if (track.AfterStop == AfterPlayback.Revert && Resolve(track.Target) is { } n)
            {
                _revert.Add((n, n.ActiveSelf));
            }
        }

        _time = Math.Clamp(InitialTime, 0, Duration);
        _state = DirectorState.Playing;

        // Started during a frame before the timeline pass: like a new tween, it first advances next frame.
        _holdThisFrame = Runtime.CurrentPhase is { } phase && phase <= FramePhase.Tweens;
        _signalFrom = _time - (2 * Epsilon);
        Evaluate(_time);
        Played?.Invoke(this);
    }

    /// <summary>Holds the present frame until <see cref="Resume"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_state != DirectorState.Playing)
        {
            return;
        }

        _state = DirectorState.Paused;
        foreach (var s in _sounds)
        {
            Output?.Pause(s.Handle, true);
        }

        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (_state != DirectorState.Paused)
        {
            return;
        }

        _state = DirectorState.Playing;
        foreach (var s in _sounds)
        {
            Output?.Pause(s.Handle, false);
        }

        Played?.Invoke(this);
    }

    /// <summary>Stops and resets the time to 0; nothing when already stopped.</summary>
    public void Stop()
    {
        if (_state == DirectorState.Stopped)
        {
            return;
        }

        _version++;
        _state = DirectorState.Stopped;
        _time = 0;
        StopSounds();
        if (Asset is not null)
        {
            foreach (var track in Asset.ActivationTracks)
            {
                if (track.AfterStop is AfterPlayback.Active or AfterPlayback.Inactive && Resolve(track.Target) is { } n)
                {
                    n.SetActive(track.AfterStop == AfterPlayback.Active);
                }
            }
        }

        foreach (var (node, active) in _revert)
        {
            if (!node.IsDestroyed)
            {
                node.SetActive(active);
            }
        }

        _revert.Clear();
        Stopped?.Invoke(this);
    }

    /// <summary>Shows the present time again (after objects were moved by something else).</summary>
    public void Evaluate()
    {
        if (Usable())
        {
            Evaluate(_time);
        }
    }

    internal void Tick(double scaledSeconds, double realSeconds)
    {
        if (_state != DirectorState.Playing || !IsActiveAndEnabled)
        {
            return;
        }

        if (!Usable())
        {
            // The asset was taken away or replaced by a broken one while playing.
            Stop();
            return;
        }

        var duration = Duration;
        var step = RealTime ? realSeconds : scaledSeconds;
        if (_holdThisFrame)
        {
            _holdThisFrame = false;
            step = 0;
        }

        var next = _time + step;
        var version = _version;
        if (next + Epsilon < duration)
        {
            _time = next;
            FireSignals(_signalFrom, next, version);
            if (version != _version)
            {
                return;
            }

            _signalFrom = next;
            Evaluate(next);
            UpdateSounds();
            return;
        }

        // Reached the end this frame.
        FireSignals(_signalFrom, duration, version);
        if (version != _version)
        {
            return;
        }

        switch (Wrap)
        {
            case DirectorWrap.Loop when duration > 0:
                next -= duration;
                if (next >= duration)
                {
                    next %= duration;
                }

                StopSounds();
                _time = next;
                FireSignals(-2 * Epsilon, next, version);
                if (version != _version)
                {
                    return;
                }

                _signalFrom = next;
                Evaluate(next);
                UpdateSounds();
                break;
            case DirectorWrap.None:
                _time = duration;
                Evaluate(duration);
                Stop();
                break;
            default:
                _time = duration;
                _signalFrom = duration;
                Evaluate(duration);
                UpdateSounds();
                break;
        }
    }

    protected internal override void OnWake() => Runtime.GetModule<TimelineSystem>().Register(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => StopSounds();

    protected internal override void OnDestroy()
    {
        StopSounds();
        Runtime.GetModule<TimelineSystem>().Unregister(this);
    }

    private EngineRuntime Runtime => Node.Runtime;

    private ITimelineAudioOutput? Output => Runtime.GetModule<TimelineSystem>().AudioOutput;

    private bool Usable()
    {
        if (Asset is null)
        {
            EngineLog.Warning($"Timeline director on '{Node.Name}' has no timeline to play.");
            return false;
        }

        if (!ReferenceEquals(_preparedAsset, Asset))
        {
            _preparedAsset = Asset;
            var problems = Asset.Prepare();
            _assetUsable = problems.Count == 0;
            _resolved.Clear();
            _missingReported.Clear();
            if (!_assetUsable)
            {
                EngineLog.Error($"Timeline '{Asset.Name}' on '{Node.Name}' cannot play: {string.Join(" ", problems)}");
            }
        }

        return _assetUsable;
    }

    private SceneNode? Resolve(string target)
    {
        if (_resolved.TryGetValue(target, out var cached) && (cached is null || !cached.IsDestroyed))
        {
            return cached;
        }

        SceneNode? found = null;
        var bound = false;
        foreach (var b in Bindings)
        {
            if (b.Name == target)
            {
                found = b.Node;
                bound = true;
                break;
            }
        }

        if (!bound)
        {
            found = target.Length == 0 || target == "." ? Node : Node.FindChild(target);
        }

        if (found is not null && found.IsDestroyed)
        {
            found = null;
        }

        _resolved[target] = found;
        if (found is null && _missingReported.Add(target))
        {
            EngineLog.Warning($"Timeline '{Asset?.Name}' on '{Node.Name}': no object for track target '{target}'; that track is skipped.");
        }

        return found;
    }

    private void Evaluate(double time)
    {
        var asset = Asset!;
        var t = (float)time;
        foreach (var track in asset.ActivationTracks)
        {
            if (Resolve(track.Target) is not { } node)
            {
                continue;
            }

            var active = false;
            foreach (var r in track.Ranges)
            {
                if (t + Epsilon >= r.Start && (t < r.End || (r.End + Epsilon >= asset.Duration && t + Epsilon >= asset.Duration)))
                {
                    active = true;
                    break;
                }
            }

            if (node.ActiveSelf != active)
            {
                node.SetActive(active);
            }
        }

        foreach (var track in asset.TransformTracks)
        {
            if (Resolve(track.Target) is not { } node)
            {
                continue;
            }

            var tr = node.Transform;
            if (track.Position.Count > 0)
            {
                tr.LocalPosition = Keys.KeyCurve.Vector(track.Position, t);
            }

            if (track.Rotation.Count > 0)
            {
                tr.LocalRotation = Keys.KeyCurve.Rotation(track.Rotation, t);
            }

            if (track.Scale.Count > 0)
            {
                tr.LocalScale = Keys.KeyCurve.Vector(track.Scale, t);
            }
        }
    }

    /// <summary>Fires the markers in (<paramref name="from"/>, <paramref name="to"/>] in time order; stops if a call stopped or moved the director.</summary>
    private void FireSignals(double from, double to, int version)
    {
        var asset = Asset!;
        foreach (var track in asset.SignalTracks)
        {
            SceneNode? node = null;
            foreach (var m in track.Markers)
            {
                if (m.Time - from <= Epsilon)
                {
                    continue;
                }

                if (m.Time - to > Epsilon)
                {
                    break;
                }

                if (m.Callback is not null)
                {
                    try
                    {
                        m.Callback();
                    }
                    catch (Exception ex)
                    {
                        EngineLog.Exception(ex, $"Timeline '{asset.Name}' signal at {m.Time} s failed");
                    }
                }
                else if (!string.IsNullOrEmpty(m.Signal))
                {
                    if (Reactions.TryGetValue(m.Signal, out var reaction))
                    {
                        reaction.Invoke();
                    }
                    else if (_missingReported.Add("signal:" + m.Signal))
                    {
                        EngineLog.Warning($"Timeline '{asset.Name}' on '{Node.Name}': no reaction for signal '{m.Signal}'.");
                    }
                }
                else
                {
                    node ??= Resolve(track.Target);
                    if (node is not null)
                    {
                        NamedCall.Invoke(node, m.Method!, m.Argument, $"Timeline '{asset.Name}' signal at {m.Time} s");
                    }
                }

                if (version != _version || _state != DirectorState.Playing)
                {
                    return;
                }
            }
        }
    }

    private void UpdateSounds()
    {
        var output = Output;
        var asset = Asset!;
        if (output is null || asset.AudioTracks.Count == 0)
        {
            return;
        }

        var t = (float)_time;
        for (var i = _sounds.Count - 1; i >= 0; i--)
        {
            var s = _sounds[i];
            if (t < s.Span.Start || t >= s.Span.Start + s.Span.Length)
            {
                output.Stop(s.Handle);
                _sounds.RemoveAt(i);
            }
        }

        foreach (var track in asset.AudioTracks)
        {
            foreach (var span in track.Clips)
            {
                if (t < span.Start || t >= span.Start + span.Length || IsSounding(span))
                {
                    continue;
                }

                if (Resolve(track.Target) is { } source && output.Play(source, span, t - span.Start) is { } handle)
                {
                    _sounds.Add((span, source, handle));
                }
            }
        }
    }

    private bool IsSounding(AudioSpan span)
    {
        foreach (var s in _sounds)
        {
            if (ReferenceEquals(s.Span, span))
            {
                return true;
            }
        }

        return false;
    }

    private void StopSounds()
    {
        if (_sounds.Count == 0)
        {
            return;
        }

        var output = Output;
        foreach (var s in _sounds)
        {
            output?.Stop(s.Handle);
        }

        _sounds.Clear();
    }
}
