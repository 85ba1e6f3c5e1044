/*
 * Looks up EngineRuntime.Current afresh on each use and keeps no state, so results belong to
 * whichever runtime is current at that moment.
 */
namespace Gloamery.Engine;

/// <summary>Static door to the current runtime's <see cref="SceneFlow"/>.</summary>
public static class Scenes
{
    public static Scene Active => EngineRuntime.Current.ActiveScene;

    public static SceneLoadOperation Load(string sceneName) => EngineRuntime.Current.SceneFlow.Load(sceneName);

    public static SceneLoadOperation LoadInBackground(string sceneName) => EngineRuntime.Current.SceneFlow.LoadInBackground(sceneName);
}
