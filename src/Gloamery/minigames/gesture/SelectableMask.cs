using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>A mask to choose: a press on its collider, while it is active, chooses it.</summary>
public class SelectableMask : Component, IPointerDownReceiver
{
    public string maskId = string.Empty;

    /// <summary>Presses count only while set.</summary>
    public bool isActive;

    /// <summary>Raised with the mask's id when it is chosen.</summary>
    public Action<string>? OnClickEvent;

    /// <summary>Pointer events (the frame's pointer phase): a press on the mask's collider.</summary>
    public void OnPointerDown(PointerInfo pointer)
    {
        if (!isActive)
        {
            return;
        }

        MiniGameFeedback.StepPulse();
        OnClickEvent?.Invoke(maskId);
    }
}
