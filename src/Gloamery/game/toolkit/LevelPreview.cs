using Gloamery.Engine;

/// <summary>
/// Opens the gameplay scene straight into an episode's current level, as "play again" does (for
/// previews and window checks: <c>--scene Parlour</c>). With <see cref="holdAt"/> it stays for the
/// level and holds the game still (a pause of its own) the first time that screen shows, so a
/// screenshot taken any number of frames later shows the same picture (<c>--scene ScreenChoice</c>,
/// which skips the lines before the choice).
/// It selects the episode in saved settings, so point the program at a scratch data folder when the
/// player's progress matters.
/// </summary>
public class LevelPreview : Component
{
    /// <summary>The episode list the gameplay scene reads.</summary>
    public const string EpisodeStorePath = "Data/EpisodeDataStore";

    /// <summary>The pause a preview holds once its screen shows.</summary>
    public const string PauseName = "screen preview";

    public int episodeId = 1;

    /// <summary>The level to open (its id in the episode); 0 opens the episode's current level.</summary>
    public int levelId;

    public string sceneName = "GameScene";
    public PreviewHold holdAt = PreviewHold.None;

    private bool _held;

    /// <summary>On creation, before the first frame: a preview that holds counts every frame as a sixtieth of a second, so the picture at a given frame is the same however busy the machine.</summary>
    protected override void OnWake()
    {
        if (holdAt != PreviewHold.None)
        {
            Node.Runtime.EvenFrameSeconds = EngineRuntime.StandardFrameSeconds;
        }
    }

    /// <summary>Before the first frame: selects the episode and loads the gameplay scene.</summary>
    protected override void OnStart()
    {
        DataManager.CurrentEpisodeId = episodeId;
        if (levelId > 0 && Gloamery.Engine.Content.Resources.Load<EpisodeDataStore>(EpisodeStorePath)?.GetEpisodeById(episodeId) is { } episode)
        {
            episode.CurrentLevel = levelId;
        }

        GameStateController.currentGameFlowState = GameFlowState.playAgain;

        // A preview shows the level: the skin offer counts as seen at this level count.
        DataManager.SetBool(LevelControllerBase.SkinOfferShownKey, true);
        if (holdAt != PreviewHold.None)
        {
            Node.MarkPersistent();
        }

        Scenes.Load(sceneName);
    }

    /// <summary>Each frame until held: looks for the screen to hold at.</summary>
    protected override void OnUpdate()
    {
        if (_held || holdAt == PreviewHold.None || UIManager.Instance?.UIGamePlay?.UISpeech is not { IsDestroyed: false } speech)
        {
            return;
        }

        var shown = holdAt switch
        {
            PreviewHold.Speech => speech.SpeechBubble is { ActiveInHierarchy: true },
            _ => speech.Options is { ActiveInHierarchy: true },
        };
        if (shown)
        {
            _held = true;
            GamePause.Take(PauseName, stopAudio: true);
        }
        else if (holdAt == PreviewHold.Choice && UIManager.Instance.UIGamePlay.skip is { Node.ActiveInHierarchy: true, Interactable: true } skip)
        {
            // The lines before the choice are skipped as the HUD's skip does, so the choice comes within seconds.
            skip.Click();
        }
    }
}
