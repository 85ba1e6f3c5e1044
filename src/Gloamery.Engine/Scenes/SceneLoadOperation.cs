namespace Gloamery.Engine;

/// <summary>
/// A scene load in progress. Background loads rise to <see cref="Progress"/> 0.9 once the scene's
/// content is read, and wait there until <see cref="AllowActivation"/> is true; the swap then happens
/// at the end of that frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, bool background)
    {
        SceneName = sceneName;
        IsBackground = background;
    }

    public string SceneName { get; }

    public bool IsBackground { get; }

    public float Progress { get; internal set; }

    /// <summary>Whether the scene may replace the current one once read. Defaults to true.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Set when the load failed; the previous scene stays.</summary>
    public string? Error { get; internal set; }

    /// <summary>Raised on the main thread when the load is done (also on failure).</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal IPreparedScene? Prepared { get; set; }

    internal Task<IPreparedScene>? Reading { get; set; }

    internal void Finish(string? error)
    {
        Error = error;
        IsDone = true;
        if (error is null)
        {
            Progress = 1f;
        }

        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Completed handler of the load of scene '{SceneName}' failed");
        }
    }
}
