using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.TestKit;

namespace Gloamery.Benchmarks;

/// <summary>
/// A frame of the busiest moments of the mini-games, in their gallery levels: a sugar jar pouring into
/// the cauldron (its stream, the water's colour tween, the bubbles following the water) and the window
/// bursting (sixteen pieces of glass flying under physics, the sparkle, the glass sound). Each moment is
/// set up before every iteration and measured over 60 frames of its run.
/// </summary>
[MemoryDiagnoser]
public class MiniGameMomentBenchmarks
{
    private const int Frames = 60;

    private GameTestWorld? _world;

    [IterationSetup(Target = nameof(SugarPourFrame))]
    public void PourSetup()
    {
        _world = MiniGameBench.Open("MakePotionGame");
        var game = SceneNode.FindFirst<MakePotionGame>()!;
        var sugar = SceneNode.FindAll<SugarPotionItem>()[0];
        var camera = game.camera!;
        var from = ScreenOf(camera, sugar.Node.FindChild("Lid")!.Transform.Position - new Vector3(0, 0.04f, 0));
        _world.Host.Press(from.X, from.Y);
        _world.Host.Drag(ScreenOf(camera, game.fillPosition!.Position), 20);
        _world.Host.Release();
        _world.StepSeconds(0.7); // the stream runs and the bubbles follow the water; the pour lasts 2.1 s
    }

    [IterationSetup(Target = nameof(WindowShatterFrame))]
    public void ShatterSetup()
    {
        _world = MiniGameBench.Open("WindowCrashGame");
        var game = SceneNode.FindFirst<WindowCrashGame>()!;
        _world.StepUntil(() => game.isStart && game.canvas!.ActiveInHierarchy && MathF.Abs(game.currentValue - 0.5f) < 0.03f, 10);
        _world.Host.Tap(540, 960);
        _world.StepSeconds(0.7); // the pane burst 0.4 s after the kick; the pieces fly
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void SugarPourFrame() => _world!.Step(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void WindowShatterFrame() => _world!.Step(Frames);

    private static Vector2 ScreenOf(SceneCamera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
