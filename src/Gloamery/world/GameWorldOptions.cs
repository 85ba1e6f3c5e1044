namespace Gloamery;

/// <summary>How <see cref="GameWorld.Build"/> puts a world together.</summary>
public sealed class GameWorldOptions
{
    /// <summary>Development builds let the framework's Info lines through (each service as it starts).</summary>
    public bool DevelopmentBuild { get; init; }

    /// <summary>
    /// Whether the service framework is loaded and started. On by default; only tests that look at
    /// the game without its services (a bare level on a code-built scene) turn it off.
    /// </summary>
    public bool StartServices { get; init; } = true;
}
