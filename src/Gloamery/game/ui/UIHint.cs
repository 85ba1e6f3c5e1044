using Gloamery.Engine;

/// <summary>
/// The hint offer on a two-way choice without a rewarded option. The dialogue display shows it after
/// its delay and closes it when an option is picked; what the offer itself does is not built yet,
/// so the gameplay scene carries no hint object and the delay passes without one.
/// </summary>
public class UIHint : Component
{
    /// <summary>The dialogue display that opened the offer.</summary>
    public UISpeech? uiSpeech;

    /// <summary>Called by the dialogue display right after it showed the offer; <paramref name="completedAction"/> closes it.</summary>
    public virtual void Initialize(UISpeech uiSpeech, Action completedAction)
    {
        ArgumentNullException.ThrowIfNull(completedAction);
        this.uiSpeech = uiSpeech;
    }
}
