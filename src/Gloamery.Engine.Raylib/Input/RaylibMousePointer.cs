using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The mouse as the finger (left button), read once a frame by the touch model on the main thread;
/// see <see cref="PolledMouseFinger"/> for the rules (release outside the window or focus loss
/// cancels). A click shorter than one frame is lost to the backend's polling.
/// </summary>
public sealed class RaylibMousePointer : IPointerDevice
{
    private readonly PolledMouseFinger _finger;

    public RaylibMousePointer(ScreenInfo screen) => _finger = new PolledMouseFinger(screen);

    public void Drain(List<PointerEvent> into) =>
        _finger.Poll(
            GetMousePosition(),
            IsMouseButtonDown(Raylib_cs.MouseButton.Left),
            IsMouseButtonPressed(Raylib_cs.MouseButton.Left),
            IsWindowFocused(),
            into);
}
