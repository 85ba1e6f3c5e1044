using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>The selected face of a carousel card: the episode's picture, "EPISODE n", a lock when locked, and a start button.</summary>
public class UISelectedState : Component
{
    public UiImage? EpisodeImage;
    public UiText? episodeText;
    public SceneNode? LockedImageObj;
    public EpisodeData? episodeData;
    public UiButton? startButton;

    public void Initialize(EpisodeData episode)
    {
        episodeData = episode;
        ActivateUnLockImage();
        SetEpisodeSprite();
        SetEpisodeText();
        ActivateButton();
    }

    public void ActivateUnLockImage() => LockedImageObj?.SetActive(episodeData is not null && !episodeData.IsEpisodeUnlock);

    public void SetEpisodeSprite()
    {
        if (EpisodeImage is not null && episodeData is not null)
        {
            EpisodeImage.Sprite = episodeData.EpisodeSprite;
        }
    }

    public void SetEpisodeText()
    {
        if (episodeText is not null && episodeData is not null)
        {
            episodeText.Text = "EPISODE " + episodeData.episodeId;
        }
    }

    /// <summary>The start button works only on a card with an unlocked episode.</summary>
    public void ActivateButton()
    {
        if (startButton is not null)
        {
            startButton.Interactable = episodeData is not null && episodeData.IsEpisodeUnlock;
        }
    }

    public void OnStartClicked() => GamePlayManager.Instance?.GameStarted();

    /// <summary>Before the first frame: binds the start button.</summary>
    protected override void OnStart()
    {
        if (startButton is not null)
        {
            startButton.Clicked += OnStartClicked;
        }
    }
}
