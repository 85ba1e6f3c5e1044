namespace Gloamery.Engine.Ui;

/// <summary>Gets the finger arriving over its node while down (and at the press).</summary>
public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerInfo pointer);
}
