using Gloamery.Engine;

/// <summary>Level start and end callbacks, the remembered declined failure, and leaving a level.</summary>
public class GamePlayManager : Component
{
    public static GamePlayManager? Instance;

    public Action? OnGameStart;

    public Action<bool>? OnLevelEnd;

    public static bool IsFailed;

    public static int FailedStageId;

    /// <summary>The menu's start buttons: instantiate the level, start playing, tell the screens.</summary>
    public void GameStarted()
    {
        LevelManager.Instance?.Initialize();
        if (GameStateController.Instance is { } state)
        {
            state.currentState = GameState.start;
        }

        // The screen manager listens: the start screen gives way to the HUD.
        OnGameStart?.Invoke();
    }

    public void LevelCompleted() => OnLevelEnd?.Invoke(true);

    public void LevelFailed() => OnLevelEnd?.Invoke(false);

    /// <summary>Leaves the level: counts the play (and the win) and reloads "GameScene".</summary>
    public void LoadMainMenu(bool isWin)
    {
        if (isWin)
        {
            DataManager.CurrentLevel += 1;
        }

        DataManager.PlayerPlayCount += 1;
        Scenes.Load("GameScene");
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }
    }
}
