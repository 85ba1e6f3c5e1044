namespace Gloamery.Engine;

/// <summary>
/// Where scene content comes from. The document system registers one that reads
/// content/Scenes/NAME.json; tests may register scenes built in code.
/// </summary>
public interface ISceneSource
{
    bool Exists(string sceneName);

    /// <summary>
    /// Reads and checks the scene's description. May run on a worker thread (background loads), so it
    /// must not touch nodes. Throws with a clear message when the content is bad.
    /// </summary>
    IPreparedScene Prepare(string sceneName);

    /// <summary>
    /// On a stepped host a background load reads on the main thread once this says the read can go
    /// (a source that stands for a slow disk says no for a while); frames before that count as reading.
    /// </summary>
    bool IsReady(string sceneName) => true;
}

/// <summary>A scene description read and checked, ready to build on the main thread.</summary>
public interface IPreparedScene
{
    /// <summary>Creates the scene's nodes in <paramref name="scene"/> (on the main thread).</summary>
    void Build(Scene scene);
}
