using System.Numerics;
using Gloamery.Engine.Motion.Keys;

namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on the objects below its node: each layer sits in one state (or
/// blends from one to the next during a transition), plays that state's clip and writes the keyed
/// properties; later layers cover earlier ones by their weight. Advanced once per frame in the
/// <see cref="FramePhase.Tweens"/> phase (after tweens and timelines), on game time unless
/// <see cref="RealTime"/>, while its node is active and it is enabled. Parameters set during a frame's
/// updates take effect in that frame. Clip events call methods on the components of this node, once per pass.
/// </summary>
public sealed class ClipAnimator : Component
{
    private const double Fresh = -1e-6;

    private readonly Dictionary<string, float> _values = new();
    private readonly Dictionary<string, ParameterKind> _kinds = new();
    private readonly HashSet<string> _unknownReported = new();
    private readonly Dictionary<string, NodeTransform?> _paths = new();
    private readonly Dictionary<(NodeTransform, ClipProperty), int> _channelIndex = new();
    private readonly List<Channel> _channels = new();
    private LayerRun[] _layers = [];
    private AnimatorGraph? _builtFor;
    private bool _usable;
    private ClipOverrideSet? _overrides;

    /// <summary>The graph played (a document reference in content). Setting another restarts every layer.</summary>
    public AnimatorGraph? Graph { get; set; }

    /// <summary>The clips swapped into named slots for this animator; made for the graph when first asked.</summary>
    public ClipOverrideSet Overrides
    {
        get
        {
            var graph = Graph ?? throw new InvalidOperationException($"The animator on '{Node.Name}' has no graph: set Graph before its slot overrides.");
            if (_overrides is null || !ReferenceEquals(_overrides.Graph, graph))
            {
                _overrides = new ClipOverrideSet(graph);
            }

            return _overrides;
        }

        set => _overrides = value;
    }

    /// <summary>Multiplier of every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Follows real time, so it keeps playing at time scale 0.</summary>
    public bool RealTime { get; set; }

    public int LayerCount => EnsureBuilt() ? _layers.Length : 0;

    public bool HasParameter(string name) => EnsureBuilt() && _kinds.ContainsKey(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, ParameterKind.Bool);

    public bool GetBool(string name) => Get(name) != 0f;

    public void SetFloat(string name, float value) => Set(name, value, ParameterKind.Float);

    public float GetFloat(string name) => Get(name);

    /// <summary>Sets a trigger; the first transition that uses it clears it.</summary>
    public void SetTrigger(string name) => Set(name, 1f, ParameterKind.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, ParameterKind.Trigger);

    /// <summary>The index of the layer named <paramref name="name"/>, or -1.</summary>
    public int LayerIndex(string name)
    {
        if (!EnsureBuilt())
        {
            return -1;
        }

        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Spec.Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The state a layer is in (the one it is leaving, during a transition).</summary>
    public string CurrentState(int layer = 0) => Layer(layer).Current.Name;

    /// <summary>The state a layer is blending into, or null.</summary>
    public string? NextState(int layer = 0) => Layer(layer).Next?.Name;

    public bool IsInTransition(int layer = 0) => Layer(layer).Next is not null;

    /// <summary>How far into its pass the current state of a layer is (0..1).</summary>
    public float NormalizedTime(int layer = 0) => (float)Layer(layer).CurrentTime;

    /// <summary>Puts a layer in <paramref name="state"/> at once, at <paramref name="normalizedTime"/> of its pass.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        var run = Layer(layer);
        run.Current = FindState(run, state);
        run.CurrentTime = Math.Clamp(normalizedTime, 0f, 1f);
        run.CurrentPasses = 0;
        run.CurrentFrom = normalizedTime <= 0f ? Fresh : run.CurrentTime;
        run.Next = null;
    }

    /// <summary>Blends a layer into <paramref name="state"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, int layer = 0)
    {
        var run = Layer(layer);
        var target = FindState(run, state);
        if (seconds <= 0f)
        {
            Play(state, layer);
            return;
        }

        StartTransition(run, target, seconds);
    }

    /// <summary>Advances by <paramref name="seconds"/> and writes the pose (the engine calls this once per frame).</summary>
    internal void Tick(double seconds)
    {
        if (!EnsureBuilt())
        {
            return;
        }

        for (var i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            if (run.Next is null)
            {
                CheckTransitions(run);
            }

            Advance(run.Current, ref run.CurrentTime, ref run.CurrentPasses, ref run.CurrentFrom, seconds);
            if (run.Next is { } next)
            {
                Advance(next, ref run.NextTime, ref run.NextPasses, ref run.NextFrom, seconds);
                run.BlendElapsed += seconds;
                if (run.BlendElapsed + 1e-9 >= run.BlendLength)
                {
                    run.Current = next;
                    run.CurrentTime = run.NextTime;
                    run.CurrentPasses = run.NextPasses;
                    run.CurrentFrom = run.NextFrom;
                    run.Next = null;
                }
            }

            if (IsDestroyed || !ReferenceEquals(_builtFor, Graph))
            {
                return; // an event changed the animator under us
            }

            Pose(run);
        }
    }

    protected internal override void OnWake() => Node.Runtime.GetModule<AnimatorSystem>().Register(this);

    protected internal override void OnDestroy() => Node.Runtime.GetModule<AnimatorSystem>().Unregister(this);

    private static void Accumulate(ref Channel ch, ClipCurve curve, float seconds, float weight)
    {
        switch (curve.Property)
        {
            case ClipProperty.Rotation:
                var q = KeyCurve.Rotation(curve.Keys, seconds);
                ch.Rotation = ch.Weight <= 0f ? q : Quaternion.Normalize(Quaternion.Slerp(ch.Rotation, q, weight / (ch.Weight + weight)));
                break;
            case ClipProperty.Active:
                if (weight > ch.ActiveWeight)
                {
                    ch.Active = KeyCurve.Flag(curve.Keys, seconds);
                    ch.ActiveWeight = weight;
                }

                break;
            default:
                ch.Vector += KeyCurve.Vector(curve.Keys, seconds) * weight;
                break;
        }

        ch.Weight += weight;
    }

    /// <summary>A state the graph check has already found (a loop, not a lambda: this runs every frame).</summary>
    private static AnimatorState StateNamed(AnimatorLayer layer, string name)
    {
        foreach (var s in layer.States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        throw new InvalidOperationException($"Layer '{layer.Name}' has no state '{name}'.");
    }

    private LayerRun Layer(int layer)
    {
        if (!EnsureBuilt())
        {
            throw new InvalidOperationException($"The animator on '{Node.Name}' has no usable graph (see the log).");
        }

        if ((uint)layer >= (uint)_layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator on '{Node.Name}' has {_layers.Length} layers.");
        }

        return _layers[layer];
    }

    private AnimatorState FindState(LayerRun run, string name)
    {
        foreach (var s in run.Spec.States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        throw new ArgumentException($"Layer '{run.Spec.Name}' of animator graph '{Graph?.Name}' has no state '{name}'.", nameof(name));
    }

    private bool EnsureBuilt()
    {
        if (ReferenceEquals(_builtFor, Graph) && (_builtFor is not null || _layers.Length == 0))
        {
            return _usable;
        }

        _builtFor = Graph;
        _usable = false;
        _layers = [];
        _values.Clear();
        _kinds.Clear();
        _paths.Clear();
        if (Graph is null)
        {
            return false;
        }

        var problems = Graph.Check();
        if (problems.Count > 0)
        {
            EngineLog.Error($"Animator graph '{Graph.Name}' on '{Node.Name}' cannot run: {string.Join(" ", problems)}");
            return false;
        }

        foreach (var p in Graph.Parameters)
        {
            _kinds[p.Name] = p.Kind;
            _values[p.Name] = p.Default;
        }

        _layers = new LayerRun[Graph.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var spec = Graph.Layers[i];
            var start = spec.DefaultState.Length > 0 ? StateNamed(spec, spec.DefaultState) : spec.States[0];
            _layers[i] = new LayerRun(spec, start);
        }

        _usable = true;
        return true;
    }

    private void Set(string name, float value, ParameterKind kind)
    {
        if (!EnsureBuilt())
        {
            return;
        }

        if (!_kinds.TryGetValue(name, out var declared) || (declared == ParameterKind.Float) != (kind == ParameterKind.Float))
        {
            if (_unknownReported.Add(name))
            {
                EngineLog.Warning($"Animator graph '{Graph!.Name}' on '{Node.Name}' has no {kind.ToString().ToLowerInvariant()} parameter '{name}'.");
            }

            return;
        }

        _values[name] = value;
    }

    private float Get(string name) => EnsureBuilt() && _values.TryGetValue(name, out var v) ? v : 0f;

    private AnimationClip? ClipOf(AnimatorState state) =>
        state.Slot is { Length: > 0 } slot ? Overrides[slot] : state.Clip;

    private void CheckTransitions(LayerRun run)
    {
        foreach (var t in run.Spec.Transitions)
        {
            var fromAny = t.From == AnimatorTransition.AnyState;
            if (fromAny ? t.To == run.Current.Name : t.From != run.Current.Name)
            {
                continue;
            }

            if (t.ExitTime >= 0f && run.CurrentPasses + run.CurrentTime + 1e-9 < t.ExitTime)
            {
                continue;
            }

            var holds = true;
            foreach (var c in t.Conditions)
            {
                var v = _values[c.Parameter];
                holds = c.Mode switch
                {
                    ConditionMode.IsTrue => v != 0f,
                    ConditionMode.IsFalse => v == 0f,
                    ConditionMode.Greater => v > c.Threshold,
                    _ => v < c.Threshold,
                };
                if (!holds)
                {
                    break;
                }
            }

            if (!holds)
            {
                continue;
            }

            foreach (var c in t.Conditions)
            {
                if (_kinds[c.Parameter] == ParameterKind.Trigger)
                {
                    _values[c.Parameter] = 0f;
                }
            }

            var target = StateNamed(run.Spec, t.To);
            if (t.BlendSeconds <= 0f)
            {
                run.Current = target;
                run.CurrentTime = 0;
                run.CurrentPasses = 0;
                run.CurrentFrom = Fresh;
            }
            else
            {
                StartTransition(run, target, t.BlendSeconds);
            }

            return;
        }
    }

    private void StartTransition(LayerRun run, AnimatorState target, float seconds)
    {
        run.Next = target;
        run.NextTime = 0;
        run.NextPasses = 0;
        run.NextFrom = Fresh;
        run.BlendElapsed = 0;
        run.BlendLength = seconds;
    }

    /// <summary>Moves a state through its clip and fires the events crossed (once per pass).</summary>
    private void Advance(AnimatorState state, ref double time, ref int passes, ref double from, double seconds)
    {
        var clip = ClipOf(state);
        if (clip is null)
        {
            return;
        }

        var length = clip.PlayLength;
        var speed = state.Speed * Speed;
        if (state.SpeedParameter is { Length: > 0 } sp)
        {
            speed *= Get(sp);
        }

        var next = time + (seconds * speed / length);
        if (speed < 0f)
        {
            // Playing backwards: no events; loops wrap, others stop at the start.
            time = clip.Loop ? next - Math.Floor(next) : Math.Max(0, next);
            from = time;
            return;
        }

        if (next < 1.0 || !clip.Loop)
        {
            next = Math.Min(next, 1.0);
            FireEvents(clip, from, next);
            time = next;
            from = next;
            return;
        }

        FireEvents(clip, from, 1.0);
        var wraps = (int)Math.Floor(next);
        passes += wraps;
        next -= wraps;
        FireEvents(clip, Fresh, next);
        time = next;
        from = next;
    }

    private void FireEvents(AnimationClip clip, double fromNormalized, double toNormalized)
    {
        if (clip.Events.Count == 0 || toNormalized <= fromNormalized)
        {
            return;
        }

        var length = clip.PlayLength;
        foreach (var e in clip.Events)
        {
            var at = e.Time / length;
            if (at - fromNormalized <= 1e-9)
            {
                continue;
            }

            if (at - toNormalized > 1e-9)
            {
                break;
            }

            if (!string.IsNullOrEmpty(e.Method))
            {
                NamedCall.Invoke(Node, e.Method, e.Argument, $"Animation event of clip '{clip.Name}' at {e.Time} s");
            }
        }
    }

    private void Pose(LayerRun run)
    {
        _channels.Clear();
        _channelIndex.Clear();
        if (run.Next is { } next)
        {
            var b = (float)Math.Clamp(run.BlendElapsed / run.BlendLength, 0, 1);
            Sample(run.Current, run.CurrentTime, 1f - b);
            Sample(next, run.NextTime, b);
        }
        else
        {
            Sample(run.Current, run.CurrentTime, 1f);
        }

        var layerWeight = Math.Clamp(run.Spec.Weight, 0f, 1f);
        foreach (var ch in _channels)
        {
            if (ch.Weight <= 0f)
            {
                continue;
            }

            var w = MathF.Min(ch.Weight, 1f) * layerWeight;
            var t = ch.Transform;
            switch (ch.Property)
            {
                case ClipProperty.Position:
                    var p = ch.Vector / ch.Weight;
                    t.LocalPosition = w >= 1f ? p : Vector3.Lerp(t.LocalPosition, p, w);
                    break;
                case ClipProperty.Scale:
                    var s = ch.Vector / ch.Weight;
                    t.LocalScale = w >= 1f ? s : Vector3.Lerp(t.LocalScale, s, w);
                    break;
                case ClipProperty.Rotation:
                    t.LocalRotation = w >= 1f ? ch.Rotation : Quaternion.Slerp(t.LocalRotation, ch.Rotation, w);
                    break;
                default:
                    if (ch.ActiveWeight * layerWeight >= 0.5f && t.Node.ActiveSelf != ch.Active)
                    {
                        t.Node.SetActive(ch.Active);
                    }

                    break;
            }
        }
    }

    private void Sample(AnimatorState state, double normalized, float weight)
    {
        if (weight <= 0f || ClipOf(state) is not { } clip)
        {
            return;
        }

        var seconds = (float)(normalized * clip.PlayLength);
        foreach (var curve in clip.Curves)
        {
            if (curve.Keys.Count == 0 || Resolve(curve.Path) is not { } target)
            {
                continue;
            }

            var key = (target, curve.Property);
            if (!_channelIndex.TryGetValue(key, out var index))
            {
                index = _channels.Count;
                _channels.Add(new Channel { Transform = target, Property = curve.Property, Rotation = Quaternion.Identity });
                _channelIndex[key] = index;
            }

            var ch = _channels[index];
            Accumulate(ref ch, curve, seconds, weight);
            _channels[index] = ch;
        }
    }

    private NodeTransform? Resolve(string path)
    {
        if (_paths.TryGetValue(path, out var t) && (t is null || !t.Node.IsDestroyed))
        {
            return t;
        }

        t = path.Length == 0 || path == "." ? Transform : Transform.Find(path);
        if (t is null)
        {
            EngineLog.Warning($"Animator on '{Node.Name}': no child '{path}' for an animation curve; it is skipped.");
        }

        _paths[path] = t;
        return t;
    }

    private struct Channel
    {
        public NodeTransform Transform;
        public ClipProperty Property;
        public Vector3 Vector;
        public Quaternion Rotation;
        public float Weight;
        public bool Active;
        public float ActiveWeight;
    }

    private sealed class LayerRun(AnimatorLayer spec, AnimatorState start)
    {
        public AnimatorLayer Spec { get; } = spec;

        public AnimatorState Current = start;
        public double CurrentTime;
        public int CurrentPasses;
        public double CurrentFrom = Fresh;
        public AnimatorState? Next;
        public double NextTime;
        public int NextPasses;
        public double NextFrom;
        public double BlendElapsed;
        public double BlendLength;
    }
}
