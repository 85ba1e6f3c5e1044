namespace Gloamery.Engine.Raylib;

/// <summary>How the window host runs; the window's first size comes from <see cref="EngineOptions"/>.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Gloamery";

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; set; }

    /// <summary>A PNG of the window's last frame is written here; its folder is created when missing.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Draws the scene's node tree over everything (debugging); it is drawn anyway when no pass is registered.</summary>
    public bool ShowSceneOutline { get; set; }

    /// <summary>Frames as fast as they come, whatever frame rate the game asks for (benchmarks measure a frame's cost so).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Frames per second when the game sets no target of its own.</summary>
    public int DefaultFrameRate { get; set; } = 60;

    /// <summary>
    /// Called when the backend reports, from inside its window call, that the window system or OpenGL
    /// failed to start. The backend would crash right after, so the process must end in the handler
    /// (the desktop program writes its one line and exits with 2). Without one, the host writes the
    /// reason on standard error and exits with 2.
    /// </summary>
    public Action<string>? StartFailed { get; set; }

    /// <summary>
    /// Called when the display or the window goes away while the game runs (the X server ended, the
    /// game's connection killed, the window destroyed from outside), after the quit handlers ran. The
    /// backend cannot go on, so the process must end in the handler (the desktop program writes its
    /// one line and exits with 2). Without one, the host writes the reason on standard error and exits with 2.
    /// </summary>
    public Action<string>? DisplayLost { get; set; }

    /// <summary>
    /// Where the images each scene showed in its first frames are kept (<see cref="SceneImageRecord"/>):
    /// a scene read in the background has them made ready while it is read. Null keeps no record.
    /// </summary>
    public string? SceneImageRecordFile { get; set; }

    /// <summary>The record read when <see cref="SceneImageRecordFile"/> holds none yet (the one the build made).</summary>
    public string? SceneImageSeedFile { get; set; }
}
