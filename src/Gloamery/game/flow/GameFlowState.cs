/// <summary>How the gameplay scene was entered; survives the scene reload.</summary>
public enum GameFlowState
{
    none = 0,
    retry = 1,
    nextLevel = 2,
    playAgain = 3,
    nextEpisode = 4,
}
