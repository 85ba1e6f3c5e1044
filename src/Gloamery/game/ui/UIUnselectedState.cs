using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>The unselected face of a carousel card: a button that pages the carousel to its episode.</summary>
public class UIUnselectedState : Component
{
    public UiImage? EpisodeImage;
    public EpisodeData? episodeData;
    public SceneNode? LockedImageObj;
    public UiButton? selectButton;
    public UIMeta? metaUI;
    public int episodeId;

    public void Initialize(EpisodeData episode)
    {
        episodeData = episode;
        SetEpisodeSprite();
        ActivateUnLockImage();
        SetEpisodeId();
    }

    public void SetEpisodeSprite()
    {
        if (EpisodeImage is not null && episodeData is not null)
        {
            EpisodeImage.Sprite = episodeData.EpisodeSprite;
        }
    }

    public void ActivateUnLockImage() => LockedImageObj?.SetActive(episodeData is not null && !episodeData.IsEpisodeUnlock);

    public void SetEpisodeId()
    {
        if (episodeData is not null)
        {
            episodeId = episodeData.episodeId;
        }
    }

    public void OnSelectClicked() => metaUI?.SelectClickedEpisode(episodeId);

    /// <summary>When woken: finds the carousel above it and its own button.</summary>
    protected override void OnWake()
    {
        metaUI = GetComponentInParent<UIMeta>();
        selectButton = GetComponent<UiButton>();
    }

    /// <summary>Before the first frame: binds the button.</summary>
    protected override void OnStart()
    {
        if (selectButton is not null)
        {
            selectButton.Clicked += OnSelectClicked;
        }
    }
}
