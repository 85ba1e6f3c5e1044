using Gloamery.Engine;
using Gloamery.TestKit;

namespace Gloamery.Benchmarks;

/// <summary>A gallery mini-game open headless on the shipped gameplay scene, its game up and its hint running.</summary>
internal static class MiniGameBench
{
    public static GameTestWorld Open(string game)
    {
        var world = new GameTestWorld(startServices: false);
        EngineLog.ClearSinks();
        world.LoadGameScene();
        MiniGameGallery.Load()!.Open(game);
        var play = default(SequenceSystemBase);
        world.StepUntil(() => (play ??= SceneNode.Find("Play")?.GetComponent<SequenceSystemBase>()) is { } stage && stage.currentIndex == stage.EventDelayPairs.Count - 1, 5);
        world.StepSeconds(1.5);
        return world;
    }
}
