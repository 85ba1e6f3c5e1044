using BenchmarkDotNet.Attributes;
using Gloamery.TestKit;

namespace Gloamery.Benchmarks;

/// <summary>
/// A steady frame of the potion table in its gallery level on the shipped gameplay scene: bubbles,
/// froth and steam running, the hand's drag demo looping, the cauldron simmering; and, for comparison,
/// the same frame with the level switched off (the gameplay scene around it: HUD, managers, sound pool).
/// </summary>
[MemoryDiagnoser]
public class MiniGameBenchmarks
{
    private GameTestWorld _world = null!;

    [Params(true, false)]
    public bool WithLevel { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = MiniGameBench.Open("MakePotionGame");
        LevelControllerBase.Instance!.Node.SetActive(WithLevel);
        _world.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void PotionTableFrame() => _world.Step();
}
