namespace Gloamery.Engine;

/// <summary>
/// Loads scenes by name and swaps them in at the end of the frame. Persistent nodes survive; every
/// other node of the old scene is disabled and destroyed before the new one is built.
/// </summary>
public sealed class SceneFlow
{
    private readonly EngineRuntime _runtime;
    private readonly List<SceneLoadOperation> _pending = new();

    internal SceneFlow(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Where scene content comes from; the document system sets one reading content/Scenes.</summary>
    public ISceneSource Source { get; set; } = new CodeSceneSource();

    /// <summary>Raised after a new scene was built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the old scene's nodes are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Loads the scene at the end of this frame.</summary>
    public SceneLoadOperation Load(string sceneName)
    {
        EnsureExists(sceneName);
        var op = new SceneLoadOperation(sceneName, background: false);
        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// Reads the scene on a worker thread; it swaps in once read and allowed to activate. On a stepped
    /// host the read happens on the main thread at the end of this frame instead, so the frame it
    /// finishes on does not depend on how fast the machine reads.
    /// </summary>
    public SceneLoadOperation LoadInBackground(string sceneName)
    {
        EnsureExists(sceneName);
        var op = new SceneLoadOperation(sceneName, background: true);
        var source = Source;
        if (!_runtime.IsClockStepped)
        {
            op.Reading = Task.Run(() => source.Prepare(sceneName));
        }

        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// The first scene being read in the background that has not come in yet (its activation may be
    /// held), or null: a window host can make ready what that scene will show meanwhile.
    /// </summary>
    public string? ComingInBackground
    {
        get
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i] is { IsBackground: true, IsDone: false } op)
                {
                    return op.SceneName;
                }
            }

            return null;
        }
    }

    /// <summary>Builds a scene now, replacing the current one (start-up, tests).</summary>
    public Scene LoadNow(string sceneName)
    {
        EnsureExists(sceneName);
        var prepared = Source.Prepare(sceneName);
        return Swap(sceneName, prepared);
    }

    /// <summary>Runs in the cleanup phase: finishes background reads and performs due swaps.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        foreach (var op in _pending.ToArray())
        {
            if (op.IsDone)
            {
                _pending.Remove(op);
                continue;
            }

            if (op.IsBackground && op.Prepared is null && op.Reading is null)
            {
                if (!Source.IsReady(op.SceneName))
                {
                    op.Progress = Math.Min(op.Progress + 0.05f, 0.85f);
                    continue;
                }

                try
                {
                    op.Prepared = Source.Prepare(op.SceneName);
                    op.Progress = 0.9f;
                }
                catch (Exception ex)
                {
                    _pending.Remove(op);
                    EngineLog.Error($"Scene '{op.SceneName}' could not be loaded: {ex.GetBaseException().Message}");
                    op.Finish(ex.Message);
                    continue;
                }
            }

            if (op.IsBackground && op.Prepared is null)
            {
                var reading = op.Reading!;
                if (!reading.IsCompleted)
                {
                    op.Progress = Math.Min(op.Progress + 0.05f, 0.85f);
                    continue;
                }

                if (reading.IsFaulted || reading.IsCanceled)
                {
                    _pending.Remove(op);
                    var message = reading.Exception?.GetBaseException().Message ?? "cancelled";
                    EngineLog.Error($"Scene '{op.SceneName}' could not be loaded: {message}");
                    op.Finish(message);
                    continue;
                }

                op.Prepared = reading.Result;
                op.Progress = 0.9f;
            }

            if (op.IsBackground && !op.AllowActivation)
            {
                continue;
            }

            _pending.Remove(op);
            try
            {
                var prepared = op.Prepared ?? Source.Prepare(op.SceneName);
                Swap(op.SceneName, prepared);
                op.Finish(null);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Scene '{op.SceneName}' could not be loaded; the current scene stays");
                op.Finish(ex.Message);
            }
        }
    }

    private void EnsureExists(string sceneName)
    {
        if (string.IsNullOrWhiteSpace(sceneName) || !Source.Exists(sceneName))
        {
            throw new ArgumentException($"There is no scene named '{sceneName}'; scenes are documents under content/Scenes/.", nameof(sceneName));
        }
    }

    private Scene Swap(string sceneName, IPreparedScene prepared)
    {
        // The new scene is built (not yet woken) before the old one goes, so a build that fails
        // leaves the old scene running untouched.
        var old = _runtime.ActiveScene;
        var scene = new Scene(sceneName);
        using (_runtime.DeferWake())
        {
            _runtime.ActiveScene = scene;
            try
            {
                prepared.Build(scene);
            }
            catch
            {
                foreach (var root in scene.Roots.ToArray())
                {
                    _runtime.Lifecycle.DestroyNow(root);
                }

                _runtime.ActiveScene = old;
                throw;
            }

            _runtime.ActiveScene = old;
            try
            {
                SceneUnloading?.Invoke(old);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "A scene-unloading handler failed");
            }

            foreach (var root in old.Roots.ToArray())
            {
                _runtime.Lifecycle.DestroyNow(root);
            }

            old.IsLoaded = false;
            _runtime.ActiveScene = scene;
        }

        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "A scene-loaded handler failed");
        }

        return scene;
    }
}
