namespace Gloamery.Engine;

/// <summary>How a runtime is set up. Hosts fill it from the command line or the test.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder holding the game's content; null means "find it" (beside the executable, then upwards).</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Where saved settings, journals and logs go; null means the user's XDG data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The file operations saved settings use from their first read on; null means the disk (tests make them fail).</summary>
    public Storage.ISavedSettingsFileSystem? SavedSettingsFileSystem { get; set; }

    public int ReferenceWidth { get; set; } = 1080;

    public int ReferenceHeight { get; set; } = 1920;

    /// <summary>Initial window (or virtual screen) size in pixels.</summary>
    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    /// <summary>Fixed physics step in game seconds.</summary>
    public double FixedDeltaTime { get; set; } = 0.02;

    /// <summary>Most fixed steps run in one frame; the rest of a long frame is dropped from game time rather than spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>A folder to look for ffmpeg and ffprobe in instead of the PATH (null: the PATH).</summary>
    public string? FfmpegFolder { get; set; }
}
