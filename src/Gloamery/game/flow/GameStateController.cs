using System.Collections;
using Gloamery.Engine;
using Tarnwey;

/// <summary>
/// The play state of the gameplay scene, the flow state that survives its reloads, the stage now
/// playing, and skip: the delayed skip button and the fast-forward through the rest of the stage.
/// </summary>
public class GameStateController : Component
{
    public static GameStateController? Instance;

    public GameState currentState = GameState.none;

    public static GameFlowState currentGameFlowState = GameFlowState.none;

    public SequenceSystemBase? currentSequence { get; set; }

    public Action? OnSkippedEvent;

    public Routine? SkipUIRoutine { get; set; }

    public bool isSkipped => currentState == GameState.skip;

    public bool isStarted => currentState != GameState.none;

    public static bool isAutoStart =>
        currentGameFlowState is GameFlowState.retry or GameFlowState.nextLevel or GameFlowState.playAgain;

    public void SetState(GameState state) => currentState = state;

    public bool IsState(GameState state) => currentState == state;

    public void SetFlowState(GameFlowState state) => currentGameFlowState = state;

    public bool IsFlowState(GameFlowState state) => currentGameFlowState == state;

    /// <summary>Schedules the skip button one game second from now, or hides it at once.</summary>
    public void SetSkipActive(bool isActive)
    {
        if (SkipUIRoutine is not null)
        {
            StopRoutine(SkipUIRoutine);
            SkipUIRoutine = null;
        }

        if (!isActive)
        {
            UIManager.Instance?.UIGamePlay?.SetSkipActive(false);
            return;
        }

        var mayAppear = !RemoteData.IS_SKIP_ACTIVATE_ON_FAIL
            || GamePlayManager.IsFailed
            || IsFlowState(GameFlowState.playAgain)
            || (LevelManager.Instance?.currentEpisode?.IsEpisodeComplete ?? false);
        if (mayAppear)
        {
            SkipUIRoutine = StartRoutine(ShowSkipAfterDelay());
        }
    }

    /// <summary>The skip button's action.</summary>
    public void Skip()
    {
        SetSkipActive(false);
        ApplySkip();
    }

    /// <summary>Runs the rest of the current stage at once; later stages cascade until a mini-game, a choice or the end.</summary>
    public void ApplySkip()
    {
        OnSkippedEvent?.Invoke();
        currentState = GameState.skip;
        currentSequence?.InvokeDirectly();
        LevelPlayback.EndPlayingTimelines();
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }
    }

    private IEnumerator ShowSkipAfterDelay()
    {
        yield return new WaitSeconds(1f);
        SkipUIRoutine = null;
        UIManager.Instance?.UIGamePlay?.SetSkipActive(true);
    }
}
