using Gloamery.Engine;

/// <summary>A stage that offers a two-way choice, then plays the stage of the chosen option.</summary>
public class OptionSequence : MainSequence
{
    public OptionData? Option;
    public SequenceSystemBase? Option1Sequence;
    public SequenceSystemBase? Option2Sequence;

    /// <summary>Bound to the stage's last step: hands the choice to the dialogue display and ends any skip.</summary>
    public virtual void BeginOption()
    {
        if (Option is null)
        {
            EngineLog.Error($"The choice stage '{Name}' has no choice record; nothing is offered.");
        }
        else
        {
            UIManager.Instance?.UIGamePlay?.UISpeech?.SetOption(Option, () => Option1Sequence?.Play(), () => Option2Sequence?.Play());
        }

        var state = GameStateController.Instance;
        if (state is not null)
        {
            state.currentState = GameState.start;
            state.SetSkipActive(false);
        }
    }
}
