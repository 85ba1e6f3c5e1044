namespace Gloamery.Engine.Ui;

/// <summary>Gets the lift (or cancel) of a finger that went down on its node, in the pointer-events phase.</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerInfo pointer);
}
