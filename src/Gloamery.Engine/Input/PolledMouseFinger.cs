using System.Numerics;

namespace Gloamery.Engine;

/// <summary>
/// Turns a mouse read by polling (position, button held or not, window focus) into the finger's
/// pointer events, for window backends: a press inside the window begins a touch, moves while
/// held drag it, the release lifts it; a release outside the window, or losing focus while held,
/// cancels it instead. Positions are mapped from window pixels to reference pixels through the
/// letterbox. A press and release that both happen between two polls are not seen.
/// </summary>
public sealed class PolledMouseFinger
{
    private readonly ScreenInfo _screen;
    private Vector2 _last;
    private bool _down;

    public PolledMouseFinger(ScreenInfo screen) => _screen = screen ?? throw new ArgumentNullException(nameof(screen));

    public bool IsDown => _down;

    /// <summary>Adds the events of one poll.</summary>
    /// <param name="windowPosition">The mouse in window pixels (top-left origin); may lie outside the window while held.</param>
    /// <param name="held">The left button is down now.</param>
    /// <param name="pressed">The left button went down since the previous poll.</param>
    /// <param name="focused">The window has the keyboard focus.</param>
    public void Poll(Vector2 windowPosition, bool held, bool pressed, bool focused, List<PointerEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var position = _screen.WindowToReference(windowPosition);
        var inside = windowPosition.X >= 0 && windowPosition.Y >= 0 && windowPosition.X < _screen.WindowWidth && windowPosition.Y < _screen.WindowHeight;
        if (!_down)
        {
            if (pressed && inside)
            {
                _down = true;
                _last = position;
                into.Add(new PointerEvent(PointerEventKind.Down, position));
            }

            return;
        }

        if (!focused)
        {
            _down = false;
            into.Add(new PointerEvent(PointerEventKind.Cancel, _last));
            return;
        }

        if (position != _last)
        {
            _last = position;
            into.Add(new PointerEvent(PointerEventKind.Move, position));
        }

        if (!held)
        {
            _down = false;
            into.Add(new PointerEvent(inside ? PointerEventKind.Up : PointerEventKind.Cancel, position));
        }
    }
}
