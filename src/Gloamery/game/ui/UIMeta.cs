using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;

/// <summary>
/// The episode carousel's content: one card per entry of the episode list (the placeholder entries
/// at both ends get empty cards), the selected episode's background and lock text, and the start
/// button or lock picture. Page i of the carousel is the card of entry i, which is episode i.
/// </summary>
public class UIMeta : Component
{
    [RequiredLink] public UiImage EpisodeBackground = null!;
    [RequiredLink] public UiText FinishEpisodeText = null!;

    /// <summary>Where the cards are made: the scroll view's content.</summary>
    [RequiredLink] public NodeTransform EpisodeParent = null!;

    public EpisodeData? currentEpisodeData;
    [RequiredLink] public EpisodeDataStore EpisodeDataStore = null!;
    [RequiredLink] public SceneNode StartButtonObj = null!;
    [RequiredLink] public SceneNode LockedImageObj = null!;
    public List<UIEpisode> EpisodeUIList = new();

    /// <summary>Raised with the episode id of a clicked unselected card.</summary>
    public Action<int>? OnSelectButtonEvent;

    /// <summary>The selected episode; setting it saves its id, makes it the level manager's episode and refreshes the start screen.</summary>
    public EpisodeData? CurrentEpisodeData
    {
        get => currentEpisodeData;
        set
        {
            currentEpisodeData = value;
            if (value is null)
            {
                return;
            }

            DataManager.CurrentEpisodeId = value.episodeId;
            LevelManager.Instance?.SetCurrentEpisode(value);
            UIManager.Instance?.UIGameStart?.UpdateCanvas();
        }
    }

    /// <summary>Makes the cards, one per entry of the episode list, in order.</summary>
    public void SpawnEpisodeUI()
    {
        var template = EpisodeDataStore.EpisodeUITemplate;
        if (template is null)
        {
            EngineLog.Error("The carousel has no episode list, card template or card holder; it stays empty.");
            return;
        }

        var list = EpisodeDataStore.EpisodeDataList;
        for (var i = 0; i < list.Count; i++)
        {
            var card = template.InstantiateRoot(EpisodeParent.Node).GetComponent<UIEpisode>();
            if (card is null)
            {
                EngineLog.Error($"The card template {template.DocumentPath} has no UIEpisode on its root.");
                return;
            }

            if (i == 0 || i == list.Count - 1)
            {
                card.SetFakeEpisode();
            }
            else
            {
                card.Initialize(list[i]);
            }

            EpisodeUIList.Add(card);
        }
    }

    /// <summary>Selects the episode of page <paramref name="index"/>; a placeholder page only changes which card looks selected.</summary>
    public void SetCurrentEpisode(int index)
    {
        ControlEpisodeState(index);
        if (index < 0 || index >= EpisodeUIList.Count || EpisodeUIList[index].episodeData is not { } episode)
        {
            return;
        }

        CurrentEpisodeData = episode;
        SetfinishEpisodeText();
        SetEpisodeBackground();
        SetStartButtonOrLockedImage();
        var level = episode.GetCurrentLevelData();
        UIManager.Instance?.UIGeneralButtons?.CheckMarketButtAppereance(
            episode.IsEpisodeUnlock && episode.MainCharacterData is not null && level is not null && !level.isMarketDisabled);
    }

    /// <summary>Every card with an episode shows its selected face when it is episode <paramref name="index"/>, else its unselected one.</summary>
    public void ControlEpisodeState(int index)
    {
        foreach (var card in EpisodeUIList)
        {
            if (card.episodeData is not null)
            {
                card.ControlState(index);
            }
        }
    }

    /// <summary>A click on an unselected card.</summary>
    public void SelectClickedEpisode(int currId) => OnSelectButtonEvent?.Invoke(currId);

    public void SetCurrentEpisodeInfo()
    {
        SetfinishEpisodeText();
        SetEpisodeBackground();
    }

    /// <summary>A locked episode says which one to finish first.</summary>
    public void SetfinishEpisodeText()
    {
        if (currentEpisodeData is null)
        {
            return;
        }

        var locked = !currentEpisodeData.IsEpisodeUnlock;
        FinishEpisodeText.Node.SetActive(locked);
        if (locked)
        {
            FinishEpisodeText.Text = "COMPLETE EPISODE " + (currentEpisodeData.episodeId - 1) + " TO UNLOCK";
        }
    }

    public void SetEpisodeBackground()
    {
        if (currentEpisodeData is not null)
        {
            EpisodeBackground.Sprite = currentEpisodeData.EpisodeBackground;
        }
    }

    public void SetStartButtonOrLockedImage()
    {
        var unlocked = currentEpisodeData?.IsEpisodeUnlock ?? false;
        StartButtonObj.SetActive(unlocked);
        LockedImageObj.SetActive(!unlocked);
    }
}
