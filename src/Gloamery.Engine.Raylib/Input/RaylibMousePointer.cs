using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The mouse as the finger (left button), read once a frame by the touch model on the main thread;
/// see <see cref="PolledMouseFinger"/> for the rules (release outside the window or focus loss
/// cancels). The button's edges come from the X server's raw button events where it has them, so
/// a click shorter than a frame still counts, and are placed where the server has the pointer when
/// they are read (the backend may not have read the move before them yet); otherwise from the
/// backend's once-a-frame state.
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
        var position = GetMousePosition();
        bool overWindow;
        if (_changes.Count > 0 && _events!.TryQueryPointer(out var screenX, out var screenY, out var overOwn))
        {
            // The button's edges may have come after a move the backend has not read yet (a click
            // right after the pointer jumped there): the server's pointer places them.
            var window = GetWindowPosition();
            position = new System.Numerics.Vector2(screenX - window.X, screenY - window.Y);
            overWindow = overOwn ?? IsCursorOnScreen();
        }
        else
        {
            overWindow = IsCursorOnScreen();
        }

        // Raw events are the whole screen's: a press over another window is not ours.
        if (!overWindow)
        {
            _changes.RemoveAll(static wentDown => wentDown);
        }

        _finger.Poll(
            position,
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
