using Gloamery.Engine;

/// <summary>One carousel card: a selected and an unselected face of one episode, or nothing for a placeholder page.</summary>
public class UIEpisode : Component
{
    public UIUnselectedState? UnSelectState;
    public UISelectedState? SelectState;

    /// <summary>The card's episode; empty for a placeholder card.</summary>
    public EpisodeData? episodeData { get; private set; }

    public void Initialize(EpisodeData episode)
    {
        episodeData = episode;
        SelectState?.Initialize(episode);
        UnSelectState?.Initialize(episode);
    }

    /// <summary>A placeholder page: both faces hidden.</summary>
    public void SetFakeEpisode()
    {
        SelectState?.Node.SetActive(false);
        UnSelectState?.Node.SetActive(false);
    }

    /// <summary>The selected face when page <paramref name="index"/> is this card's episode, else the unselected one.</summary>
    public void ControlState(int index)
    {
        var selected = episodeData is not null && index == episodeData.episodeId;
        SelectState?.Node.SetActive(selected);
        UnSelectState?.Node.SetActive(!selected);
    }
}
