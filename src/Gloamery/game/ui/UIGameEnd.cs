using Gloamery.Engine;
using Gloamery.Engine.Documents;

/// <summary>
/// Host of the level end panels, opened by the screen manager once a level has ended and its delay
/// has passed. A won level records its completion on the episode (which moves the episode on) and
/// opens the success panel; a lost one opens the failure panel. Every button of both panels ends in
/// a reload of the gameplay scene.
/// </summary>
public class UIGameEnd : Component
{
    [RequiredLink] public UIFail UIFail = null!;
    [RequiredLink] public UISuccess SuccessUI = null!;

    /// <summary>The won level was the last of its episode (filled by the completion).</summary>
    public bool isEpisodeCompleted;

    /// <summary>Called by the screen manager when the end screen opens.</summary>
    public virtual void Initialize(bool isWin)
    {
        GameStateController.Instance?.SetState(GameState.none);
        if (!isWin)
        {
            InitializeFailUI();
            return;
        }

        UIManager.Instance?.UICrossPromo?.Node.SetActive(true);
        InitializeSuccessUI();
    }

    /// <summary>Records the completion and opens the success panel with the won level's ids (read before the episode moves on).</summary>
    public void InitializeSuccessUI()
    {
        UIManager.Instance?.UICrossPromo?.SuccessUIPosition();
        var episode = LevelManager.Instance?.currentEpisode;
        if (episode is not null)
        {
            SuccessUI.currentEpisodeId = episode.episodeId;
            SuccessUI.currentLevelId = episode.CurrentLevel;
        }

        isEpisodeCompleted = false;
        if (episode is null)
        {
            EngineLog.Error("The level ended won with no episode selected: nothing is recorded.");
        }
        else
        {
            episode.LevelCompleted(ref isEpisodeCompleted);
        }

        UIFail.Node.SetActive(false);
        SuccessUI.Node.SetActive(true);
        SuccessUI.Initialize(isEpisodeCompleted);
    }

    /// <summary>Opens the failure panel (the cross-promotion widget moves to its failure place but stays hidden).</summary>
    public void InitializeFailUI()
    {
        UIManager.Instance?.UICrossPromo?.FailUIPosition();
        SuccessUI.Node.SetActive(false);
        UIFail.Node.SetActive(true);
        UIFail.InitializeFailUI();
    }
}
