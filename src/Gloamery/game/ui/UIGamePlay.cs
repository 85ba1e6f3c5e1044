using Gloamery.Engine;

/// <summary>The gameplay HUD: dialogue display, stage dots, skip button, toasts.</summary>
public class UIGamePlay : Component
{
    public UISpeech? UISpeech;
    public UILevelPointController? UILevelPointController;

    /// <summary>Whether the skip button shows (the level flow schedules it).</summary>
    public bool IsSkipShown { get; private set; }

    public virtual void SetSkipActive(bool isActive) => IsSkipShown = isActive;

    public virtual void PushEpisodeUnlockNotification(string text)
    {
        _ = text;
    }
}
