using System.Numerics;

namespace Gloamery.Engine;

/// <summary>
/// Turns a mouse read once a frame (position, button held or not, window focus) and, where the
/// backend has them, the button's press and release events since the last read, into the finger's
/// pointer events: a press inside the window begins a touch, moves while held drag it, the release
/// lifts it; a release outside the window, or losing focus while held, cancels it instead. Positions
/// are mapped from window pixels to reference pixels through the letterbox. With button events a
/// press and release that both happen between two reads still give a touch that begins and ends in
/// that frame; without them such a click is not seen.
/// </summary>
public sealed class PolledMouseFinger
{
    private readonly ScreenInfo _screen;
    private Vector2 _last;
    private bool _down;

    public PolledMouseFinger(ScreenInfo screen) => _screen = screen ?? throw new ArgumentNullException(nameof(screen));

    public bool IsDown => _down;

    /// <summary>Adds the events of one read that has only the polled button state.</summary>
    /// <param name="windowPosition">The mouse in window pixels (top-left origin); may lie outside the window while held.</param>
    /// <param name="held">The left button is down now.</param>
    /// <param name="pressed">The left button went down since the previous read.</param>
    /// <param name="focused">The window has the keyboard focus.</param>
    public void Poll(Vector2 windowPosition, bool held, bool pressed, bool focused, List<PointerEvent> into) =>
        Poll(windowPosition, held, pressed, focused, [], into);

    /// <summary>Adds the events of one read.</summary>
    /// <param name="windowPosition">The mouse in window pixels (top-left origin); may lie outside the window while held.</param>
    /// <param name="held">The left button is down now, as polled.</param>
    /// <param name="pressed">The left button went down since the previous read, as polled.</param>
    /// <param name="focused">The window has the keyboard focus.</param>
    /// <param name="buttonChanges">
    /// The left button's changes since the previous read, in order (true: went down, false: came up),
    /// from the backend's event level. When there are any they decide; otherwise the polled state does.
    /// </param>
    public void Poll(Vector2 windowPosition, bool held, bool pressed, bool focused, IReadOnlyList<bool> buttonChanges, List<PointerEvent> into)
    {
        ArgumentNullException.ThrowIfNull(buttonChanges);
        ArgumentNullException.ThrowIfNull(into);
        var position = _screen.WindowToReference(windowPosition);
        var inside = windowPosition.X >= 0 && windowPosition.Y >= 0 && windowPosition.X < _screen.WindowWidth && windowPosition.Y < _screen.WindowHeight;
        if (_down && !focused)
        {
            _down = false;
            into.Add(new PointerEvent(PointerEventKind.Cancel, _last));
            return;
        }

        if (_down && position != _last)
        {
            _last = position;
            into.Add(new PointerEvent(PointerEventKind.Move, position));
        }

        if (buttonChanges.Count == 0)
        {
            if (!_down && pressed)
            {
                Press(position, inside, into);
            }
            else if (_down && !held)
            {
                Release(position, inside, into);
            }

            return;
        }

        foreach (var wentDown in buttonChanges)
        {
            if (wentDown && !_down)
            {
                Press(position, inside, into);
            }
            else if (!wentDown && _down)
            {
                Release(position, inside, into);
            }
        }
    }

    private void Press(Vector2 position, bool inside, List<PointerEvent> into)
    {
        if (!inside)
        {
            return;
        }

        _down = true;
        _last = position;
        into.Add(new PointerEvent(PointerEventKind.Down, position));
    }

    private void Release(Vector2 position, bool inside, List<PointerEvent> into)
    {
        _down = false;
        into.Add(new PointerEvent(inside ? PointerEventKind.Up : PointerEventKind.Cancel, position));
    }
}
