/// <summary>A stage that hands over to a mini-game, then plays its success or failure stage.</summary>
public class MiniGameSequence : MainSequence
{
    public MiniGameBase? MiniGameBase;
    public SequenceSystemBase? GameSuccessSequence;
    public SequenceSystemBase? GameFailSequence;

    /// <summary>Bound to the stage's last step: starts the mini-game and ends any skip.</summary>
    public virtual void BeginGame()
    {
        LevelPlayback.StopPlayingTimelines();
        MiniGameBase?.BeginPlay(() => GameSuccessSequence?.Play(), () => GameFailSequence?.Play());
        var state = GameStateController.Instance;
        if (state is not null)
        {
            state.currentState = GameState.start;
            state.SetSkipActive(false);
        }
    }
}
