using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

namespace Gloamery.Benchmarks;

/// <summary>
/// The world's hot paths: one physics step of 200 dynamic bodies piled on a floor, ray casts among
/// 500 colliders, and one simulation step of 5,000 particles.
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private ParticleEffect _particles = null!;
    private Ray[] _rays = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ClearSinks();
        _host = new HeadlessHost();
        _physics = PhysicsWorld.Current;
        var random = new Random(42);

        // 200 bodies, boxes and balls in a loose 10 x 10 x 2 block above a floor; stepped until they pile up.
        var floor = new SceneNode("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<CollisionBox>().Size = new Vector3(40, 1, 40);
        for (var i = 0; i < 200; i++)
        {
            var n = new SceneNode("Body" + i);
            n.Transform.Position = new Vector3((i % 10) * 1.1f - 5f, 0.5f + ((i / 100) * 1.1f) + (float)random.NextDouble() * 0.2f, ((i / 10) % 10) * 1.1f - 5f);
            if (i % 2 == 0)
            {
                n.AddComponent<CollisionBox>();
            }
            else
            {
                n.AddComponent<CollisionSphere>();
            }

            n.AddComponent<PhysicsBody>();
        }

        // 500 static colliders scattered in a 60-unit cube, far from the pile.
        for (var i = 0; i < 500; i++)
        {
            var n = new SceneNode("Static" + i);
            n.Transform.Position = new Vector3(100, 0, 0) + new Vector3((float)random.NextDouble() * 60, (float)random.NextDouble() * 60, (float)random.NextDouble() * 60);
            n.Transform.EulerAngles = new Vector3(0, (float)random.NextDouble() * 360, 0);
            switch (i % 3)
            {
                case 0:
                    n.AddComponent<CollisionBox>().Size = new Vector3(2);
                    break;
                case 1:
                    n.AddComponent<CollisionSphere>().Radius = 1;
                    break;
                default:
                    n.AddComponent<CollisionCapsule>();
                    break;
            }
        }

        _rays = Enumerable.Range(0, 64).Select(_ => new Ray(
            new Vector3(100 + 30, 30, -10),
            new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 1f))).ToArray();

        var fx = new SceneNode("Particles");
        _particles = new ParticleEffect { PlayOnWake = false, MaxParticles = 5000, StartLifetime = 1e6f, GravityScale = 1f, ColorOverLifetime = ColorRamp.Between(Rgba.White, Rgba.Clear), Seed = 3 };
        fx.AddComponent(_particles);
        _particles.Emit(5000);

        _host.StepSeconds(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        EngineLog.ResetToConsole();
    }

    /// <summary>One 20 ms step: 200 dynamic bodies in contact with the floor and each other, plus 500 static colliders in the sweep.</summary>
    [Benchmark]
    public void PhysicsStep200Bodies() => _physics.Step(0.02f);

    /// <summary>64 closest-hit ray casts among the 700 colliders (500 scattered, 200 in the pile).</summary>
    [Benchmark(OperationsPerInvoke = 64)]
    public int Raycast500Colliders()
    {
        var hits = 0;
        foreach (var ray in _rays)
        {
            if (_physics.Raycast(ray, out _))
            {
                hits++;
            }
        }

        return hits;
    }

    /// <summary>One frame's update of 5,000 live particles with gravity and a colour ramp.</summary>
    [Benchmark]
    public void ParticleUpdate5000() => _particles.Simulate(1f / 60f);
}
