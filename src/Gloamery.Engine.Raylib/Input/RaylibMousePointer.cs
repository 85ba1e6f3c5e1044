using System.Numerics;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The mouse as the finger: the left button presses, moves while held drag, and the release lifts.
/// Releasing outside the window, or the window losing focus while the button is held, cancels the
/// touch instead. Positions are mapped from window pixels to reference pixels through the
/// letterbox. Read once a frame by the touch model, on the main thread.
/// </summary>
public sealed class RaylibMousePointer : IPointerDevice
{
    private readonly ScreenInfo _screen;
    private Vector2 _last;
    private bool _down;

    public RaylibMousePointer(ScreenInfo screen) => _screen = screen ?? throw new ArgumentNullException(nameof(screen));

    public void Drain(List<PointerEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var window = GetMousePosition();
        var position = _screen.WindowToReference(window);
        var inside = window.X >= 0 && window.Y >= 0 && window.X < _screen.WindowWidth && window.Y < _screen.WindowHeight;
        var held = IsMouseButtonDown(Raylib_cs.MouseButton.Left);

        if (!_down)
        {
            if (IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && inside)
            {
                _down = true;
                _last = position;
                into.Add(new PointerEvent(PointerEventKind.Down, position));
            }

            return;
        }

        if (!IsWindowFocused())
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
