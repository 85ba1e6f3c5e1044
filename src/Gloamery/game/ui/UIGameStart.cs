using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>
/// The start screen: the selected episode's progress, current level number and name, the start
/// button, and the episode carousel under it.
/// </summary>
public class UIGameStart : Component
{
    public UiText? progressText;
    public UiImage? progressBar;
    public UiImage? lockedProgressBar;
    public UiButton? startButton;
    public UiText? textStageName;
    public UiText? levelNumberText;
    public UIMeta? UIMeta;

    /// <summary>Refreshes the screen from the current episode (when it starts and whenever the episode changes).</summary>
    public void UpdateCanvas()
    {
        var level = LevelManager.Instance;
        var episode = level?.currentEpisode;
        if (level is null || episode is null)
        {
            return;
        }

        var unlocked = episode.IsEpisodeUnlock;
        var progress = level.GetProgress();
        progressBar?.Node.SetActive(unlocked);
        lockedProgressBar?.Node.SetActive(!unlocked);
        if (progressBar is not null)
        {
            progressBar.FillAmount = progress;
        }

        if (progressText is not null)
        {
            progressText.Text = unlocked ? ProgressPercent(progress) + "%" : "LOCKED";
        }

        if (levelNumberText is not null)
        {
            levelNumberText.Text = "LEVEL " + (episode.GetCurrentLevelIndex() + 1);
        }

        if (textStageName is not null)
        {
            textStageName.Text = "- " + level.GetStageName() + " -";
        }
    }

    /// <summary>The start button: the level of the selected episode starts.</summary>
    public void OnStartButtonTap() => GamePlayManager.Instance?.GameStarted();

    /// <summary>Shows the carousel.</summary>
    public void ActivateMetaUI() => UIMeta?.Node.SetActive(true);

    /// <summary>
    /// The progress as a whole percentage, rounded up (1 of 3 levels reads 34). The fraction is a
    /// float, so a whole percentage comes out a hair above itself (3 of 5 levels is 60.0000024):
    /// that noise is dropped before rounding up, or the screen would read 61%.
    /// </summary>
    public static int ProgressPercent(float progress) => (int)Math.Ceiling((Math.Clamp(progress, 0f, 1f) * 100.0) - 1e-4);

    /// <summary>
    /// The level is read while the finger is down on PLAY: not before (the menu would hold a level
    /// the player may never open), and not only after the lift.
    /// </summary>
    protected override void OnUpdate()
    {
        if (startButton is { IsPressed: true })
        {
            LevelManager.Instance?.ReadLevelAhead();
        }
    }

    /// <summary>Before the first frame: binds the start button and fills the screen.</summary>
    protected override void OnStart()
    {
        if (startButton is not null)
        {
            startButton.Clicked += OnStartButtonTap;
        }

        UpdateCanvas();
    }
}
