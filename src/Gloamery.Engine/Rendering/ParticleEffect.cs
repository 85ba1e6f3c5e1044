using System.Numerics;
using Gloamery.Engine.Physics;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// Sprays particles, simulated by the engine every frame (in <see cref="OnUpdate"/>, on game time
/// unless <see cref="UseUnscaledTime"/>) and drawn by the backend as camera-facing squares.
/// Emits <see cref="EmissionRate"/> per second plus <see cref="Bursts"/> during each cycle of
/// <see cref="Duration"/> seconds (repeating when <see cref="Looping"/>). Colours, sizes and rates are
/// plain settable properties and take effect at once; start colours apply to particles emitted
/// afterwards, the colour over lifetime to every live particle.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private Random _random = new(WorldRandom.Source.Next());

    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public bool PlayOnWake { get; set; } = true;

    public float StartLifetime { get; set; } = 2f;

    public float StartSpeed { get; set; } = 2f;

    public float StartSize { get; set; } = 0.2f;

    /// <summary>0..1: how much lifetime, speed and size of each particle may fall below the start values at random.</summary>
    public float Variation { get; set; } = 0.3f;

    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>Multiplies each particle's start colour over its life (0 at birth, 1 at death); null for none.</summary>
    public ColorRamp? ColorOverLifetime { get; set; }

    /// <summary>
    /// Reads <see cref="ColorOverLifetime"/> at a point drawn once per particle instead of at its age:
    /// with a two-key ramp every particle keeps its own blend of the two colours for its whole life.
    /// </summary>
    public bool ColorOverLifetimeAtRandom { get; set; }

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Multiple of the physics world's gravity that pulls the particles (0: none).</summary>
    public float GravityScale { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public EmitShape Shape { get; set; } = EmitShape.Cone;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public SimulationSpace Space { get; set; } = SimulationSpace.Local;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Drawn on each particle (a soft round dot when null).</summary>
    public TextureRef? Texture { get; set; }

    /// <summary>Adds light instead of covering (fire, sparks, glows).</summary>
    public bool Additive { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the randomness; 0 picks one at random. Set before playing for repeatable sprays.</summary>
    public int Seed
    {
        get;
        set
        {
            field = value;
            _random = value == 0 ? new Random(WorldRandom.Source.Next()) : new Random(value);
        }
    }

    /// <summary>Emitting new particles.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or still showing particles after a stop.</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a new cycle of emission (the live particles stay).</summary>
    public void Play()
    {
        IsEmitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too, else they finish their lives.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            SpawnOne();
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the frame update calls this).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (IsEmitting)
        {
            RunEmission(dt);
        }

        var gravity = GravityScale != 0f && Node.Runtime.TryGetModule<PhysicsWorld>(out var physics) ? physics!.Gravity * GravityScale : Vector3.Zero;
        if (Space == SimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var ramp = ColorOverLifetime;
        var atRandom = ColorOverLifetimeAtRandom;
        var endScale = EndSizeScale;
        var gdt = gravity * dt;
        var arr = _particles;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref arr[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                arr[i] = arr[--_count];
                continue;
            }

            p.Velocity += gdt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((endScale - 1f) * t));
            var c = p.StartColor;
            if (ramp is not null)
            {
                var m = ramp.Evaluate(atRandom ? p.Blend : t);
                c = new Rgba(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A);
            }

            p.Color = c;
            i++;
        }
    }

    /// <summary>A particle's position in the world.</summary>
    public Vector3 ToWorld(in Particle p) => Space == SimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    /// <summary>Runs on wake: starts playing when <see cref="PlayOnWake"/>.</summary>
    protected internal override void OnWake()
    {
        if (PlayOnWake)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => RenderWorld.Add(Node.Runtime.GetModule<RenderWorld>().Particles, this);

    protected internal override void OnDisable() => Node.Runtime.GetModule<RenderWorld>().Particles.Remove(this);

    /// <summary>Every frame on game time (or real time with <see cref="UseUnscaledTime"/>): one simulation step.</summary>
    protected internal override void OnUpdate() => Simulate(UseUnscaledTime ? GameClock.UnscaledDeltaTime : GameClock.DeltaTime);

    private void RunEmission(float dt)
    {
        var remaining = dt;
        while (remaining > 0f && IsEmitting)
        {
            var duration = Math.Max(Duration, 0.001f);
            var step = Math.Min(remaining, duration - _cycleTime);
            var start = _cycleTime;
            _cycleTime += step;
            remaining -= step;

            _emitDebt += EmissionRate * step;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);

            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _cycleTime)
            {
                if (Bursts[_nextBurst].Time >= start || start == 0f)
                {
                    Emit(Bursts[_nextBurst].Count);
                }

                _nextBurst++;
            }

            if (_cycleTime >= duration)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                    _nextBurst = 0;
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }
    }

    private void SpawnOne()
    {
        if (_count >= MaxParticles)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(Math.Max(_particles.Length * 2, 16), Math.Max(MaxParticles, 16)));
        }

        var v = Math.Clamp(Variation, 0f, 1f);
        float Vary(float x) => x * (1f - (v * _random.NextSingle()));

        Vector3 pos, dir;
        switch (Shape)
        {
            case EmitShape.Sphere:
                dir = RandomUnit();
                pos = dir * ShapeRadius * MathF.Cbrt(_random.NextSingle());
                break;
            case EmitShape.Cone:
                var angle = 2f * MathF.PI * _random.NextSingle();
                var r = MathF.Sqrt(_random.NextSingle());
                var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f);
                var disc = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
                pos = disc * ShapeRadius;
                dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
            default:
                pos = Vector3.Zero;
                dir = RandomUnit();
                break;
        }

        var velocity = dir * Vary(StartSpeed);
        if (Space == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(velocity);
        }

        var size = Vary(StartSize);
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = velocity,
            Lifetime = Math.Max(Vary(StartLifetime), 0.001f),
            StartSize = size,
            Size = size,
            StartColor = StartColor,
            Color = StartColor,
            Blend = _random.NextSingle(),
        };
    }

    private Vector3 RandomUnit()
    {
        var z = (2f * _random.NextSingle()) - 1f;
        var a = 2f * MathF.PI * _random.NextSingle();
        var r = MathF.Sqrt(1f - (z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
