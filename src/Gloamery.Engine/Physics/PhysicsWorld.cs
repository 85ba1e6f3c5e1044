using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>
/// Our rigid-body physics: steps once per fixed step (50 Hz of game time, so nothing moves at time
/// scale 0 and twice as many steps run at time scale 2), after the components' fixed-step callbacks.
/// A step: gravity and forces, contacts between solid colliders (dynamic bodies are pushed out of
/// static, kinematic and other dynamic colliders, with friction and bounce), motion, then events.
/// Rules for events: a trigger pair (one side a trigger) is reported when at least one side has a
/// body; a collision pair (both solid) when at least one side is a dynamic body. Handlers are the
/// components on each collider's node, and on its body's node when that is another node, that
/// implement <see cref="ITriggerEnterHandler"/>, <see cref="ITriggerStayHandler"/>,
/// <see cref="ITriggerExitHandler"/>, <see cref="ICollisionEnterHandler"/> or
/// <see cref="ICollisionExitHandler"/>, when they are enabled on active nodes; events of a step are
/// delivered after the step, so handlers may switch colliders off or destroy them. A collider that is switched off, deactivated or destroyed
/// leaves its pairs without exit events. Queries hit triggers unless told <see cref="TriggerHits.Ignore"/>.
/// </summary>
public sealed class PhysicsWorld : EngineModule
{
    /// <summary>Every layer except 2 ("ignore rays").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private const int SolverIterations = 20;
    private const float PenetrationSlop = 0.005f;
    private const float PositionCorrection = 0.8f;
    private const float BounceThreshold = 1f;

    private readonly List<CollisionVolume> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Contact> _contacts = new();
    private readonly List<SweepEntry> _sweep = new();
    private readonly List<int> _moving = new();
    private Dictionary<long, PairState> _pairs = new();
    private Dictionary<long, PairState> _nextPairs = new();
    // Events to raise once the pair table is settled: the handler, what happened and with whom.
    // Plain records (no closures), so a step with touching or overlapping pairs allocates nothing.
    private readonly List<(Component Handler, ContactEvent Kind, CollisionVolume Other, ContactReport? Report)> _events = new();

    // Made once; it compares edges copied beside the slots, so a comparison does not walk to each collider's shape.
    private static readonly Comparison<SweepEntry> ByLeftEdge = static (x, y) => x.Left.CompareTo(y.Left);

    /// <summary>The physics world of the current runtime.</summary>
    public static PhysicsWorld Current => EngineRuntime.Current.GetModule<PhysicsWorld>();

    /// <summary>Acceleration of every body that uses gravity. Stays as set until set again (a throw sets it and leaves it).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part now (enabled, on active nodes).</summary>
    public IReadOnlyList<CollisionVolume> Colliders => _colliders;

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>
    /// Tries every pair of colliders, in the same sweep order, without the cuts that skip pairs which
    /// cannot touch (an x gap, no body on either side): slow, for checks that the cuts change nothing.
    /// </summary>
    public bool TryEveryPair { get; set; }

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// The closest collider the ray enters within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. A ray that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Include)
    {
        hit = default;
        var best = float.PositiveInfinity;
        var found = false;
        foreach (var c in _colliders)
        {
            if (!Passes(c, layerMask, triggers))
            {
                continue;
            }

            ref readonly var shape = ref c.CurrentShape();
            if (!RayMayHitBox(ray, shape.Min, shape.Max, MathF.Min(maxDistance, best)))
            {
                continue;
            }

            if (ShapeMath.Raycast(shape, ray, maxDistance, out var t, out var n) && t < best)
            {
                best = t;
                hit = new RayHit(c, ray.GetPoint(t), n, t);
                found = true;
            }
        }

        return found;
    }

    /// <summary>As <see cref="Raycast(Ray, out RayHit, float, int, TriggerHits)"/> from an origin along a direction.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Include) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public List<RayHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Include)
    {
        var hits = new List<RayHit>();
        foreach (var c in _colliders)
        {
            if (!Passes(c, layerMask, triggers))
            {
                continue;
            }

            ref readonly var shape = ref c.CurrentShape();
            if (RayMayHitBox(ray, shape.Min, shape.Max, maxDistance) && ShapeMath.Raycast(shape, ray, maxDistance, out var t, out var n))
            {
                hits.Add(new RayHit(c, ray.GetPoint(t), n, t));
            }
        }

        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>Colliders that touch or lie within a sphere, in no particular order.</summary>
    public List<CollisionVolume> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Include)
    {
        var result = new List<CollisionVolume>();
        foreach (var c in _colliders)
        {
            if (Passes(c, layerMask, triggers) && ShapeMath.DistanceToPoint(c.CurrentShape(), center) <= radius)
            {
                result.Add(c);
            }
        }

        return result;
    }

    /// <summary>Runs one step of <paramref name="dt"/> seconds (the fixed step calls it; benchmarks and tools may too).</summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        StepCount++;
        PrepareBodies(dt);
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].CurrentShape();
        }

        FindPairs();
        SolveVelocities();
        Integrate(dt);
        CorrectPositions();
        RaiseEvents();
    }

    internal void AddCollider(CollisionVolume c)
    {
        if (c.Slot >= 0)
        {
            return;
        }

        c.Slot = _colliders.Count;
        c.AttachedBody = FindBody(c.Node);
        _colliders.Add(c);
    }

    internal void RemoveCollider(CollisionVolume c)
    {
        if (c.Slot < 0)
        {
            return;
        }

        var last = _colliders[^1];
        _colliders[c.Slot] = last;
        last.Slot = c.Slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Slot = -1;
        DropPairsOf(c);
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b.Slot < 0)
        {
            b.Slot = _bodies.Count;
            _bodies.Add(b);
            b.HasLastPosition = false;
        }

        ReattachBelow(b.Node);
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.Slot >= 0)
        {
            var last = _bodies[^1];
            _bodies[b.Slot] = last;
            last.Slot = b.Slot;
            _bodies.RemoveAt(_bodies.Count - 1);
            b.Slot = -1;
        }

        ReattachBelow(b.Node);
    }

    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddPhaseHandler(FramePhase.FixedStep, () => Step(GameClock.FixedDeltaTime));
    }

    private static bool Passes(CollisionVolume c, int layerMask, TriggerHits triggers) =>
        (triggers == TriggerHits.Include || !c.IsTrigger) && (layerMask & (1 << (c.Node.Layer & 31))) != 0;

    private static bool RayMayHitBox(in Ray ray, Vector3 min, Vector3 max, float maxDistance)
    {
        var inv = InverseDirection(ray.Direction);
        var t1 = (min - ray.Origin) * inv;
        var t2 = (max - ray.Origin) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        var tMin = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var tMax = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return tMin <= tMax;
    }

    // Zero components become tiny ones so the slab test stays finite (no 0 × ∞).
    private static Vector3 InverseDirection(Vector3 d) => Vector3.One / new Vector3(
        MathF.Abs(d.X) < 1e-20f ? 1e-20f : d.X,
        MathF.Abs(d.Y) < 1e-20f ? 1e-20f : d.Y,
        MathF.Abs(d.Z) < 1e-20f ? 1e-20f : d.Z);

    private static PhysicsBody? FindBody(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var comp in n.Components)
            {
                if (comp is PhysicsBody b && b.Slot >= 0)
                {
                    return b;
                }
            }
        }

        return null;
    }

    private static long PairKey(CollisionVolume a, CollisionVolume b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static bool IsDynamic(PhysicsBody? b) => b is not null && !b.IsKinematic;

    private static Vector3 VelocityOf(PhysicsBody? b) => b is null ? Vector3.Zero : b.IsKinematic ? b.KinematicVelocity : b.Velocity;

    private static float InverseMass(PhysicsBody? b) => IsDynamic(b) ? 1f / b!.Mass : 0f;

    private void ReattachBelow(SceneNode node)
    {
        foreach (var c in node.GetComponentsInChildren<CollisionVolume>(includeInactive: true))
        {
            c.AttachedBody = FindBody(c.Node);
        }
    }

    private void DropPairsOf(CollisionVolume c)
    {
        List<long>? gone = null;
        foreach (var (key, pair) in _pairs)
        {
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                (gone ??= new()).Add(key);
            }
        }

        if (gone is not null)
        {
            foreach (var k in gone)
            {
                _pairs.Remove(k);
            }
        }
    }

    private void PrepareBodies(float dt)
    {
        var g = Gravity;
        foreach (var b in _bodies)
        {
            var pos = b.Transform.Position;
            if (b.IsKinematic)
            {
                if (b.PendingMove is { } target)
                {
                    b.Transform.Position = target;
                    b.PendingMove = null;
                }

                var now = b.Transform.Position;
                b.KinematicVelocity = b.HasLastPosition ? (now - b.LastPosition) / dt : Vector3.Zero;
                b.LastPosition = now;
                b.HasLastPosition = true;
                b.PendingForce = Vector3.Zero;
                continue;
            }

            if (b.PendingMove is { } move)
            {
                b.Transform.Position = move;
                b.PendingMove = null;
                pos = move;
            }

            var v = b.Velocity;
            if (!float.IsFinite(v.X + v.Y + v.Z) || !float.IsFinite(pos.X + pos.Y + pos.Z))
            {
                // One bad value would spread to everything the body touches: stop it where it was.
                EngineLog.Error($"Physics body '{b.Node.Name}' had a velocity of {v} at {pos}; it is stopped.");
                v = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
                if (!float.IsFinite(pos.X + pos.Y + pos.Z))
                {
                    b.Transform.Position = b.HasLastPosition ? b.LastPosition : Vector3.Zero;
                    pos = b.Transform.Position;
                }
            }

            b.GravityStep = Vector3.Zero;
            if (b.UseGravity)
            {
                v += g * dt;
                b.GravityStep = g * dt;
            }

            v += b.PendingForce * dt;
            b.PendingForce = Vector3.Zero;
            if (b.Drag > 0f)
            {
                v /= 1f + (b.Drag * dt);
            }

            b.Velocity = v;
            b.InContact = false;
            b.LastPosition = pos;
            b.HasLastPosition = true;
        }
    }

    private void FindPairs()
    {
        _contacts.Clear();
        _nextPairs.Clear();

        // Sweep along x: sort by the boxes' left edges, then test only boxes whose x spans overlap.
        // Pairs are found in sweep order, which fixes the order of contacts and events.
        _sweep.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            _sweep.Add(new SweepEntry(_colliders[i].Shape.Min.X, i));
        }

        _sweep.Sort(ByLeftEdge);
        var sweep = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sweep);

        // A pair needs a body on at least one side, so a collider without one is tried only against
        // those with one (most colliders of a level are static).
        _moving.Clear();
        for (var k = 0; k < sweep.Length; k++)
        {
            if (_colliders[sweep[k].Slot].AttachedBody is not null)
            {
                _moving.Add(k);
            }
        }

        var moving = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moving);
        var firstMovingAfter = 0;
        for (var oi = 0; oi < sweep.Length; oi++)
        {
            while (firstMovingAfter < moving.Length && moving[firstMovingAfter] <= oi)
            {
                firstMovingAfter++;
            }

            var ca = _colliders[sweep[oi].Slot];
            var right = ca.Shape.Max.X;
            if (TryEveryPair)
            {
                for (var oj = oi + 1; oj < sweep.Length; oj++)
                {
                    TryPair(ca, _colliders[sweep[oj].Slot]);
                }
            }
            else if (ca.AttachedBody is not null)
            {
                for (var oj = oi + 1; oj < sweep.Length && !(sweep[oj].Left > right); oj++)
                {
                    TryPair(ca, _colliders[sweep[oj].Slot]);
                }
            }
            else
            {
                for (var m = firstMovingAfter; m < moving.Length && !(sweep[moving[m]].Left > right); m++)
                {
                    TryPair(ca, _colliders[sweep[moving[m]].Slot]);
                }
            }
        }
    }

    private void TryPair(CollisionVolume ca, CollisionVolume cb)
    {
        ref readonly var sa = ref ca.Shape;
        ref readonly var sb = ref cb.Shape;
        if (!sa.AabbOverlaps(sb))
        {
            return;
        }

        var ba = ca.AttachedBody;
        var bb = cb.AttachedBody;
        if (ba is not null && ReferenceEquals(ba, bb))
        {
            return;
        }

        var trigger = ca.IsTrigger || cb.IsTrigger;
        if (trigger ? ba is null && bb is null : !IsDynamic(ba) && !IsDynamic(bb))
        {
            return;
        }

        if (!ShapeMath.Contact(sa, sb, out var normal, out var depth, out var point))
        {
            return;
        }

        var key = PairKey(ca, cb);
        _nextPairs[key] = new PairState(ca, cb, trigger, point, normal, VelocityOf(ba) - VelocityOf(bb));
        if (!trigger)
        {
            ba?.InContact = true;
            bb?.InContact = true;
            var rv = VelocityOf(bb) - VelocityOf(ba);
            var vn = Vector3.Dot(rv, normal);
            var bounce = MathF.Max(ca.Bounciness, cb.Bounciness);
            _contacts.Add(new Contact
            {
                A = ba,
                B = bb,
                Normal = normal,
                Depth = depth,
                Friction = (ca.Friction + cb.Friction) * 0.5f,
                TargetNormalSpeed = vn < -BounceThreshold ? -bounce * vn : 0f,
                InverseA = InverseMass(ba),
                InverseB = InverseMass(bb),
                InverseMassSum = InverseMass(ba) + InverseMass(bb),
            });
        }
    }

    private void SolveVelocities()
    {
        var contacts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_contacts);
        for (var iter = 0; iter < SolverIterations; iter++)
        {
            for (var k = 0; k < contacts.Length; k++)
            {
                ref var c = ref contacts[k];
                if (c.InverseMassSum <= 0f)
                {
                    continue;
                }

                var rv = VelocityOf(c.B) - VelocityOf(c.A);
                var vn = Vector3.Dot(rv, c.Normal);
                var dj = (c.TargetNormalSpeed - vn) / c.InverseMassSum;
                var newAcc = MathF.Max(c.NormalImpulse + dj, 0f);
                dj = newAcc - c.NormalImpulse;
                c.NormalImpulse = newAcc;
                Apply(c, c.Normal * dj);

                rv = VelocityOf(c.B) - VelocityOf(c.A);
                var tangent = rv - (c.Normal * Vector3.Dot(rv, c.Normal));
                var tl = tangent.Length();
                if (tl < 1e-6f)
                {
                    continue;
                }

                var dt = -tangent / c.InverseMassSum;
                var acc = c.FrictionImpulse + dt;
                var limit = c.Friction * c.NormalImpulse;
                var accLen = acc.Length();
                if (accLen > limit)
                {
                    acc *= limit / accLen;
                }

                var delta = acc - c.FrictionImpulse;
                c.FrictionImpulse = acc;
                Apply(c, delta);
            }
        }
    }

    private static void Apply(in Contact c, Vector3 impulse)
    {
        if (c.InverseA > 0f)
        {
            c.A!.Velocity -= impulse * c.InverseA;
        }

        if (c.InverseB > 0f)
        {
            c.B!.Velocity += impulse * c.InverseB;
        }
    }

    private void Integrate(float dt)
    {
        foreach (var b in _bodies)
        {
            var t = b.Transform;
            if (b.IsKinematic)
            {
                continue;
            }

            // In free flight half the step's gravity is taken back so the path is the exact parabola;
            // a body held up by a contact moves by its solved velocity alone.
            t.Position += (b.InContact ? b.Velocity : b.Velocity - (b.GravityStep * 0.5f)) * dt;
            var w = b.AngularVelocity;
            if (w != Vector3.Zero)
            {
                var angle = w.Length() * dt;
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.Rotation);
                b.AngularVelocity = w / (1f + (b.AngularDrag * dt));
            }
        }
    }

    private void CorrectPositions()
    {
        foreach (ref var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_contacts))
        {
            if (c.InverseMassSum <= 0f)
            {
                continue;
            }

            // The depth found before the move, less what the bodies' motion already resolved.
            var moveA = IsDynamic(c.A) ? c.A!.Transform.Position - c.A.LastPosition : Vector3.Zero;
            var moveB = IsDynamic(c.B) ? c.B!.Transform.Position - c.B.LastPosition : Vector3.Zero;
            var depth = c.Depth - Vector3.Dot(moveB - moveA, c.Normal);
            var push = MathF.Max(depth - PenetrationSlop, 0f) * PositionCorrection / c.InverseMassSum;
            if (push <= 0f)
            {
                continue;
            }

            if (IsDynamic(c.A))
            {
                c.A!.Transform.Position -= c.Normal * (push / c.A.Mass);
            }

            if (IsDynamic(c.B))
            {
                c.B!.Transform.Position += c.Normal * (push / c.B.Mass);
            }
        }
    }

    private void RaiseEvents()
    {
        _events.Clear();
        foreach (var (key, pair) in _nextPairs)
        {
            var known = _pairs.ContainsKey(key);
            if (pair.Trigger)
            {
                var kind = known ? ContactEvent.TriggerStay : ContactEvent.TriggerEnter;
                Queue(kind, pair.A, pair.B, null);
                Queue(kind, pair.B, pair.A, null);
            }
            else if (!known)
            {
                var rv = pair.RelativeVelocity;
                Queue(ContactEvent.CollisionEnter, pair.A, pair.B, new ContactReport(pair.A, pair.B, pair.Point, -pair.Normal, rv));
                Queue(ContactEvent.CollisionEnter, pair.B, pair.A, new ContactReport(pair.B, pair.A, pair.Point, pair.Normal, -rv));
            }
        }

        foreach (var (key, pair) in _pairs)
        {
            if (_nextPairs.ContainsKey(key))
            {
                continue;
            }

            var kind = pair.Trigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit;
            Queue(kind, pair.A, pair.B, null);
            Queue(kind, pair.B, pair.A, null);
        }

        (_pairs, _nextPairs) = (_nextPairs, _pairs);

        // Handlers may switch colliders off or destroy them; the pair table is settled before they run.
        for (var i = 0; i < _events.Count; i++)
        {
            var (handler, kind, other, report) = _events[i];
            if (!handler.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactEvent.TriggerEnter:
                        ((ITriggerEnterHandler)handler).OnTriggerEnter(other);
                        break;
                    case ContactEvent.TriggerStay:
                        ((ITriggerStayHandler)handler).OnTriggerStay(other);
                        break;
                    case ContactEvent.TriggerExit:
                        ((ITriggerExitHandler)handler).OnTriggerExit(other);
                        break;
                    case ContactEvent.CollisionEnter:
                        ((ICollisionEnterHandler)handler).OnCollisionEnter(report!);
                        break;
                    default:
                        ((ICollisionExitHandler)handler).OnCollisionExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"A physics event handler on '{handler.Node.Name}' failed");
            }
        }
    }

    /// <summary>Queues the event for the handlers on <paramref name="self"/>'s node and on its body's node when that is another.</summary>
    private void Queue(ContactEvent kind, CollisionVolume self, CollisionVolume other, ContactReport? report)
    {
        AddHandlers(self.Node, kind, other, report);
        var bodyNode = self.AttachedBody?.Node;
        if (bodyNode is not null && !ReferenceEquals(bodyNode, self.Node))
        {
            AddHandlers(bodyNode, kind, other, report);
        }
    }

    private void AddHandlers(SceneNode node, ContactEvent kind, CollisionVolume other, ContactReport? report)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            var handles = kind switch
            {
                ContactEvent.TriggerEnter => comp is ITriggerEnterHandler,
                ContactEvent.TriggerStay => comp is ITriggerStayHandler,
                ContactEvent.TriggerExit => comp is ITriggerExitHandler,
                ContactEvent.CollisionEnter => comp is ICollisionEnterHandler,
                _ => comp is ICollisionExitHandler,
            };
            if (handles)
            {
                _events.Add((comp, kind, other, report));
            }
        }
    }

    private struct Contact
    {
        public PhysicsBody? A;
        public PhysicsBody? B;
        public Vector3 Normal;
        public float Depth;
        public float Friction;
        public float TargetNormalSpeed;
        public float InverseA;
        public float InverseB;
        public float InverseMassSum;
        public float NormalImpulse;
        public Vector3 FrictionImpulse;
    }

    private readonly record struct SweepEntry(float Left, int Slot);

    private readonly record struct PairState(CollisionVolume A, CollisionVolume B, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private enum ContactEvent
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }
}
