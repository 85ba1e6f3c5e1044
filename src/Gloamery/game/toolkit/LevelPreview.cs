using Gloamery.Engine;

/// <summary>
/// Opens the gameplay scene straight into an episode's current level, as "play again" does (for
/// previews and window checks: <c>--scene Parlour</c>). It selects the episode in saved settings, so
/// point the program at a scratch data folder when the player's progress matters.
/// </summary>
public class LevelPreview : Component
{
    public int episodeId = 1;
    public string sceneName = "GameScene";

    protected override void OnStart()
    {
        DataManager.CurrentEpisodeId = episodeId;
        GameStateController.currentGameFlowState = GameFlowState.playAgain;
        Scenes.Load(sceneName);
    }
}
