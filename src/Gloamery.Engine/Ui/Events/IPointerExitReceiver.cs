namespace Gloamery.Engine.Ui;

/// <summary>Gets the finger leaving its node while down, and the lift.</summary>
public interface IPointerExitReceiver
{
    void OnPointerExit(PointerInfo pointer);
}
