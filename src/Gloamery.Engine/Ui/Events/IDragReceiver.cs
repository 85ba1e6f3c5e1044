namespace Gloamery.Engine.Ui;

/// <summary>Gets every frame in which a dragging finger moved; the node that has it is what the press drags.</summary>
public interface IDragReceiver
{
    void OnDrag(PointerInfo pointer);
}
