/*
 * Measures the steady cost of one engine step. Setup fills one world and steps it before measuring
 * starts, and each Frame call then advances that same world, which lives until Cleanup disposes
 * the host.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Gloamery.Engine;

namespace Gloamery.Benchmarks;

/// <summary>One headless frame of a scene of 1,000 nodes, each with a per-frame component and a running routine.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ClearSinks();
        _host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var spinner = new SceneNode("n" + i).AddComponent<Spinner>();
            spinner.StartRoutine(Forever());
        }

        // Two steps here keep the first frames of the components and routines out of the measured
        // ones.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        EngineLog.ResetToConsole();
    }

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>
    /// Yielding null without end keeps the routine alive, so it never finishes during the run.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void OnUpdate() => _angle += GameClock.DeltaTime;
    }
}
