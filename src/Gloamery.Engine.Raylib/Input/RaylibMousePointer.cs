using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The mouse as the finger (left button), read once a frame by the touch model on the main thread;
/// see <see cref="PolledMouseFinger"/> for the rules (release outside the window or focus loss
/// cancels). The button's edges come from the X server's raw button events where it has them, so
/// a click shorter than a frame still counts; otherwise from the backend's once-a-frame state.
/// </summary>
public sealed class RaylibMousePointer : IPointerDevice, IDisposable
{
    private readonly PolledMouseFinger _finger;
    private readonly List<bool> _changes = new();
    private X11ButtonEvents? _events;
    private bool _eventsTried;

    public RaylibMousePointer(ScreenInfo screen) => _finger = new PolledMouseFinger(screen);

    public void Drain(List<PointerEvent> into)
    {
        if (!_eventsTried && IsWindowReady())
        {
            _eventsTried = true;
            _events = X11ButtonEvents.TryOpen();
        }

        _changes.Clear();
        _events?.Drain(_changes);

        // Raw events are the whole screen's: a press over another window is not ours.
        if (!IsCursorOnScreen())
        {
            _changes.RemoveAll(static wentDown => wentDown);
        }

        _finger.Poll(
            GetMousePosition(),
            IsMouseButtonDown(Raylib_cs.MouseButton.Left),
            IsMouseButtonPressed(Raylib_cs.MouseButton.Left),
            IsWindowFocused(),
            _changes,
            into);
    }

    public void Dispose()
    {
        _events?.Dispose();
        _events = null;
    }
}
