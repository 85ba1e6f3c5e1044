using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloamery.Engine;
using Gloamery.Engine.Motion;

namespace Gloamery.Benchmarks;

/// <summary>Tween costs per headless frame: many running tweens, many started and killed, running chains.</summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private const int Running = 10_000;
    private const int Churn = 1_000;
    private const int Chains = 1_000;

    private HeadlessHost _host = null!;
    private NodeTransform[] _churnNodes = null!;
    private Tween[] _churnTweens = null!;

    [Params("tweens", "chains")]
    public string Scene { get; set; } = "tweens";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ClearSinks();
        _host = new HeadlessHost();
        if (Scene == "tweens")
        {
            for (var i = 0; i < Running; i++)
            {
                var t = new SceneNode("n" + i).Transform;
                t.MoveTo(new Vector3(i, 1, 0), 2f).WithLoops(-1, LoopStyle.Yoyo);
            }
        }
        else
        {
            for (var i = 0; i < Chains; i++)
            {
                var t = new SceneNode("c" + i).Transform;
                Tweens.Chain()
                    .Append(t.MoveTo(new Vector3(1, 0, 0), 0.5f))
                    .Join(t.ScaleTo(1.2f, 0.5f))
                    .AppendCallback(static () => { })
                    .Append(t.MoveTo(new Vector3(0, 1, 0), 0.5f))
                    .Join(t.ScaleTo(1f, 0.5f))
                    .WithLoops(-1, LoopStyle.Yoyo);
            }
        }

        _churnTweens = new Tween[Churn];
        _churnNodes = new NodeTransform[Churn];
        for (var i = 0; i < Churn; i++)
        {
            _churnNodes[i] = new SceneNode("k" + i).Transform;
        }

        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        EngineLog.ResetToConsole();
    }

    /// <summary>One frame with every tween (or chain) of the scene running.</summary>
    [Benchmark]
    public void FrameOfRunningTweens() => _host.Step();

    /// <summary>One frame in which 1,000 tweens start, step once and are killed by handle, beside the running ones.</summary>
    [Benchmark]
    public void FrameStartingAndKilling1000()
    {
        var nodes = _churnNodes;
        for (var i = 0; i < nodes.Length; i++)
        {
            _churnTweens[i] = nodes[i].MoveTo(new Vector3(0, i, 0), 1f);
        }

        _host.Step();
        foreach (var t in _churnTweens)
        {
            t.Kill();
        }
    }
}
