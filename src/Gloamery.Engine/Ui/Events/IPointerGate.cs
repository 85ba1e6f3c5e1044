namespace Gloamery.Engine.Ui;

/// <summary>A receiver that can refuse pointer events for now (a button that is not interactable); refused events go on up the hierarchy.</summary>
public interface IPointerGate
{
    bool AcceptsPointer { get; }
}
