namespace Gloamery.Engine;

/// <summary>
/// Per-runtime state behind <see cref="AppEnvironment"/>: the resolved directories, the frame-rate
/// wish and the URL launcher. Created by the first <see cref="AppEnvironment"/> call.
/// </summary>
public sealed class AppEnvironmentModule : EngineModule
{
    private AppPathSet? paths;
    private int targetFrameRate = -1;

    /// <summary>The directories of this run (resolved when the module attaches).</summary>
    public AppPathSet Paths => paths ?? throw new InvalidOperationException(
        "AppEnvironmentModule is not attached: get it with runtime.GetModule<AppEnvironmentModule>().");

    /// <summary>What <see cref="AppEnvironment.OpenUrl"/> hands checked addresses to.</summary>
    public IUrlLauncher UrlLauncher { get; set; } = new XdgOpenLauncher();

    /// <summary>Raised on the main thread when the frame-rate wish changes.</summary>
    public event Action<int>? TargetFrameRateChanged;

    /// <summary>The frame-rate wish; -1 (the default) or 0 leaves the host's own cap.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            var normalized = value <= 0 ? -1 : value;
            if (normalized == targetFrameRate)
            {
                return;
            }

            targetFrameRate = normalized;
            TargetFrameRateChanged?.Invoke(normalized);
        }
    }

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        paths = AppPathSet.Resolve(runtime.Options, Environment.GetEnvironmentVariable);
        foreach (var dir in new[] { paths.PersistentData, paths.Cache, paths.Config })
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Could not create the directory {dir}: {e.Message}. Files meant for it will fail to save.");
            }
        }
    }
}
