using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>On a button: while a finger is down on it, the game's touch input is off, so the press never reaches a mini-game.</summary>
public class UIButtonTouchDisabler : Component, IPointerDownReceiver, IPointerUpReceiver
{
    void IPointerDownReceiver.OnPointerDown(PointerInfo pointer)
    {
        if (TouchManager.Instance is { } touch)
        {
            touch.isActive = false;
        }
    }

    void IPointerUpReceiver.OnPointerUp(PointerInfo pointer)
    {
        if (TouchManager.Instance is { } touch)
        {
            touch.isActive = true;
        }
    }
}
