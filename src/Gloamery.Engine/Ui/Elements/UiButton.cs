using Gloamery.Engine.Documents;

namespace Gloamery.Engine.Ui;

/// <summary>
/// A pressable element: tints its graphic while pressed and fires <see cref="Clicked"/> when the
/// finger goes down and up on it. A button that is not interactable (itself or through a group)
/// fires nothing and takes no part in the press (see <see cref="UiSelectable"/>).
/// </summary>
public sealed class UiButton : UiSelectable, IPointerClickReceiver
{
    /// <summary>Calls bound in content (and listeners added by code), run on every click.</summary>
    public EventBinding OnClick { get; set; } = new();

    /// <summary>Raised on a click, after <see cref="OnClick"/>.</summary>
    public event Action? Clicked;

    /// <summary>Runs the click as the finger would, when the button is interactable; true when it ran.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        RaiseClick();
        return true;
    }

    void IPointerClickReceiver.OnPointerClick(PointerInfo pointer) => RaiseClick();

    private void RaiseClick()
    {
        OnClick?.Invoke();
        if (Clicked is not { } handlers)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"A click listener of button '{Name}' failed");
            }
        }
    }
}
