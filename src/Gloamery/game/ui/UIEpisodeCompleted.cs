using Gloamery.Engine;

/// <summary>The success panel's banner for the level that closed its episode.</summary>
public class UIEpisodeCompleted : Component
{
    /// <summary>
    /// Called when the banner shows: while some episode is still to be completed, the selected
    /// episode's play counter grows by one the first time (never for episode 1).
    /// </summary>
    public void Initialize()
    {
        if (LevelManager.Instance is not { } levels || levels.currentEpisode is not { } episode)
        {
            return;
        }

        if (!levels.AreAllEpisodeCompleted && episode.EpisodePlayCounter <= 0 && DataManager.CurrentEpisodeId != 1)
        {
            episode.EpisodePlayCounter += 1;
        }
    }
}
