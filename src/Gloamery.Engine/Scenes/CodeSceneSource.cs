namespace Gloamery.Engine;

/// <summary>Scenes built by code, by name; used by tests and as a fallback before documents are wired.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="build"/>, which creates the scene's nodes (they land in the new scene).</summary>
    public CodeSceneSource Add(string sceneName, Action<Scene> build)
    {
        _builders[sceneName] = build;
        return this;
    }

    public bool Exists(string sceneName) => _builders.ContainsKey(sceneName);

    public IPreparedScene Prepare(string sceneName) =>
        _builders.TryGetValue(sceneName, out var build)
            ? new Prepared(build)
            : throw new InvalidOperationException($"Scene '{sceneName}' is not registered.");

    private sealed class Prepared(Action<Scene> build) : IPreparedScene
    {
        public void Build(Scene scene) => build(scene);
    }
}
