namespace Gloamery.Engine.Ui;

/// <summary>Gets the start of a drag: the finger moved farther than the drag threshold from where it went down.</summary>
public interface IDragBeginReceiver
{
    void OnBeginDrag(PointerInfo pointer);
}
