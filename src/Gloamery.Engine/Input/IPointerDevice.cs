namespace Gloamery.Engine;

/// <summary>
/// The finger (or mouse) as the host sees it. The touch model drains it once a frame in the input
/// phase; events come in the order they happened, several per frame when needed (press and release
/// within one frame).
/// </summary>
public interface IPointerDevice
{
    void Drain(List<PointerEvent> into);
}
