namespace Gloamery.Engine.Ui;

/// <summary>A receiver that can refuse pointer events for now (a button that is not interactable); refused events go on up the hierarchy.</summary>
public interface IPointerGate
{
    bool AcceptsPointer { get; }

    /// <summary>
    /// Whether the receiver takes part in a press that began in frame <paramref name="pressFrame"/>
    /// (a button refuses a press that began before it was on screen); <see cref="AcceptsPointer"/> unless a receiver says otherwise.
    /// </summary>
    bool AcceptsPress(long pressFrame) => AcceptsPointer;
}
