namespace Gloamery.Engine.Ui;

/// <summary>Gets a click: down and up on the same receiver, not turned into a drag of something else, not cancelled.</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerInfo pointer);
}
