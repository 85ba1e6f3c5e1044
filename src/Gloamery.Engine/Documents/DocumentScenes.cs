namespace Gloamery.Engine.Documents;

/// <summary>Start-up wiring: scenes come from documents under content/Scenes.</summary>
public static class DocumentScenes
{
    /// <summary>
    /// Makes <paramref name="runtime"/> read scenes from content/Scenes/NAME.json and attaches its
    /// <see cref="DocumentLibrary"/> (so <c>Resources.Load</c> finds templates and content records).
    /// Hosts call it once, before loading the first scene.
    /// </summary>
    public static DocumentSceneSource Use(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var source = new DocumentSceneSource(runtime.GetModule<DocumentLibrary>(), runtime);
        runtime.SceneFlow.Source = source;
        return source;
    }
}
