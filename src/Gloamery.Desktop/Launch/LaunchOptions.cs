namespace Gloamery.Desktop.Launch;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string Scene { get; init; } = CommandLine.DefaultScene;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written at the last frame (and at the next one after each SIGUSR1); null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder for saved settings, journals and logs; null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Draw the scene's node tree over the game.</summary>
    public bool ShowOutline { get; init; }

    /// <summary>Every frame counts as 1/60 s, the wall clock follows the frames and the random draws are seeded (window checks).</summary>
    public bool SteppedClock { get; init; }

    /// <summary>Record the start's compile profile to this file without a window, then quit; null for a normal start.</summary>
    public string? StartProfilePath { get; init; }

    /// <summary>Rasterise the text face's distance field into this atlas file, then quit; null for a normal start.</summary>
    public string? FontAtlasPath { get; init; }

    public bool ShowHelp { get; init; }
}
