namespace Gloamery.Engine.Ui;

/// <summary>Gets the end of a drag (lift or cancel).</summary>
public interface IDragEndReceiver
{
    void OnEndDrag(PointerInfo pointer);
}
