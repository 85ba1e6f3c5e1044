namespace Gloamery.Engine.Ui;

/// <summary>Gets the press of the finger on its node (or a child without its own receiver), in the pointer-events phase.</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerInfo pointer);
}
