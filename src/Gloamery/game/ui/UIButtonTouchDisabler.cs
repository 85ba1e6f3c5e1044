using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>
/// On a button: while a finger is down on it, the game's touch input is off, so the press never
/// reaches a mini-game. A button hidden under the finger hears no lift: the touch input then comes
/// back when that finger lifts.
/// </summary>
public class UIButtonTouchDisabler : Component, IPointerDownReceiver, IPointerUpReceiver
{
    private bool _holding;

    void IPointerDownReceiver.OnPointerDown(PointerInfo pointer)
    {
        if (TouchManager.Instance is { } touch)
        {
            touch.isActive = false;
            _holding = true;
        }
    }

    void IPointerUpReceiver.OnPointerUp(PointerInfo pointer)
    {
        _holding = false;
        if (TouchManager.Instance is { } touch)
        {
            touch.isActive = true;
        }
    }

    /// <summary>Hidden (or gone) with the finger still down on it: the skip leaving as a mini-game begins, the hint offer running out.</summary>
    protected override void OnDisable()
    {
        if (!_holding)
        {
            return;
        }

        _holding = false;
        if (TouchManager.Instance is { IsDestroyed: false } touch)
        {
            touch.ResumeAtLift();
        }
    }
}
