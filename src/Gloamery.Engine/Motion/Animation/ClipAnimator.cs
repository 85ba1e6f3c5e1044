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
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private Channel[] _channels = [];
    private int _channelCount;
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

    /// <summary>A state the graph check has already found.</summary>
    private static AnimatorState StateNamed(AnimatorLayer layer, string name) =>
        StateOrNull(layer, name) ?? throw new InvalidOperationException($"Layer '{layer.Name}' has no state '{name}'.");

    /// <summary>The state of that name, or null (a loop, not a lambda: this runs every frame).</summary>
    private static AnimatorState? StateOrNull(AnimatorLayer layer, string name)
    {
        foreach (var s in layer.States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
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

    private AnimatorState FindState(LayerRun run, string name) =>
        StateOrNull(run.Spec, name)
        ?? throw new ArgumentException($"Layer '{run.Spec.Name}' of animator graph '{Graph?.Name}' has no state '{name}'.", nameof(name));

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
        _bindings.Clear();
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
        _channelCount = 0;
        if (run.Next is { } next)
        {
            var b = (float)Math.Clamp(run.BlendElapsed / run.BlendLength, 0, 1);
            var from = BindingOf(run.Current);
            var to = BindingOf(next);
            if (from is not null)
            {
                Lay(from, null);
                Sample(from, from.Slots, run.CurrentTime, 1f - b);
            }

            if (to is not null)
            {
                var slots = from is null ? to.Slots : run.MergedSlots(from, to);
                Lay(to, slots);
                Sample(to, slots, run.NextTime, b);
            }
        }
        else if (BindingOf(run.Current) is { } binding)
        {
            Lay(binding, null);
            Sample(binding, binding.Slots, run.CurrentTime, 1f);
        }

        var layerWeight = Math.Clamp(run.Spec.Weight, 0f, 1f);
        for (var i = 0; i < _channelCount; i++)
        {
            ref var ch = ref _channels[i];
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

    /// <summary>
    /// The clip's curves bound to their objects and channels, worked out once per clip (again when a
    /// target was destroyed or the clip's curves changed): a frame then looks nothing up by name.
    /// </summary>
    private ClipBinding? BindingOf(AnimatorState state)
    {
        if (ClipOf(state) is not { } clip)
        {
            return null;
        }

        if (_bindings.TryGetValue(clip, out var binding) && binding.StillFits(clip))
        {
            return binding;
        }

        binding = new ClipBinding(clip, Resolve);
        _bindings[clip] = binding;
        return binding;
    }

    /// <summary>Makes room for the binding's channels at <paramref name="slots"/> (its own when null) and clears the new ones.</summary>
    private void Lay(ClipBinding binding, int[]? slots)
    {
        for (var c = 0; c < binding.Channels.Length; c++)
        {
            var slot = slots is null ? c : slots[binding.FirstCurveOf[c]];
            if (slot < _channelCount)
            {
                continue;
            }

            if (slot >= _channels.Length)
            {
                Array.Resize(ref _channels, Math.Max(slot + 1, _channels.Length * 2));
            }

            var (target, property) = binding.Channels[c];
            _channels[slot] = new Channel { Transform = target, Property = property, Rotation = Quaternion.Identity };
            _channelCount = slot + 1;
        }
    }

    private void Sample(ClipBinding binding, int[] slots, double normalized, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        var seconds = (float)(normalized * binding.Clip.PlayLength);
        var curves = binding.Clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var slot = slots[i];
            if (slot < 0 || curve.Keys.Count == 0)
            {
                continue;
            }

            Accumulate(ref _channels[slot], curve, seconds, weight);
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
        private ClipBinding? _mergedFrom;
        private ClipBinding? _mergedTo;
        private int[] _merged = [];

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

        /// <summary>
        /// Channel slots for the curves of <paramref name="to"/> blended over <paramref name="from"/>:
        /// a property both clips key shares its channel, the others follow the first clip's
        /// (kept for the pair, which a blend uses for all its frames).
        /// </summary>
        public int[] MergedSlots(ClipBinding from, ClipBinding to)
        {
            if (ReferenceEquals(from, _mergedFrom) && ReferenceEquals(to, _mergedTo))
            {
                return _merged;
            }

            var channelSlot = new int[to.Channels.Length];
            var next = from.Channels.Length;
            for (var c = 0; c < to.Channels.Length; c++)
            {
                var shared = Array.IndexOf(from.Channels, to.Channels[c]);
                channelSlot[c] = shared >= 0 ? shared : next++;
            }

            var merged = new int[to.Slots.Length];
            for (var i = 0; i < merged.Length; i++)
            {
                merged[i] = to.Slots[i] < 0 ? -1 : channelSlot[to.Slots[i]];
            }

            (_mergedFrom, _mergedTo, _merged) = (from, to, merged);
            return merged;
        }
    }

    /// <summary>A clip's curves bound to the objects below the animator: a channel per keyed (object, property).</summary>
    private sealed class ClipBinding
    {
        private readonly ClipCurve[] _curves;
        private readonly string[] _paths;
        private readonly ClipProperty[] _properties;
        private readonly NodeTransform?[] _targets;

        public ClipBinding(AnimationClip clip, Func<string, NodeTransform?> resolve)
        {
            Clip = clip;
            var count = clip.Curves.Count;
            _curves = [.. clip.Curves];
            _paths = new string[count];
            _properties = new ClipProperty[count];
            _targets = new NodeTransform?[count];
            Slots = new int[count];
            var channels = new List<(NodeTransform, ClipProperty)>();
            var firsts = new List<int>();
            for (var i = 0; i < count; i++)
            {
                var curve = _curves[i];
                _paths[i] = curve.Path;
                _properties[i] = curve.Property;
                var target = _targets[i] = resolve(curve.Path);
                if (target is null)
                {
                    Slots[i] = -1;
                    continue;
                }

                var channel = (target, curve.Property);
                var index = channels.IndexOf(channel);
                if (index < 0)
                {
                    index = channels.Count;
                    channels.Add(channel);
                    firsts.Add(i);
                }

                Slots[i] = index;
            }

            Channels = [.. channels];
            FirstCurveOf = [.. firsts];
        }

        public AnimationClip Clip { get; }

        /// <summary>Per curve, the index of its channel (-1: no such object, skipped).</summary>
        public int[] Slots { get; }

        /// <summary>The channels in the order their first curve comes.</summary>
        public (NodeTransform Target, ClipProperty Property)[] Channels { get; }

        /// <summary>Per channel, its first curve.</summary>
        public int[] FirstCurveOf { get; }

        /// <summary>False once the clip's curves changed or an object they key was destroyed.</summary>
        public bool StillFits(AnimationClip clip)
        {
            var curves = clip.Curves;
            if (curves.Count != _curves.Length)
            {
                return false;
            }

            for (var i = 0; i < _curves.Length; i++)
            {
                var curve = curves[i];
                if (!ReferenceEquals(curve, _curves[i]) || !ReferenceEquals(curve.Path, _paths[i]) || curve.Property != _properties[i] || _targets[i] is { Node.IsDestroyed: true })
                {
                    return false;
                }
            }

            return true;
        }
    }
}
