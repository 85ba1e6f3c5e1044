/*
 * Queues simulated finger events in call order until the touch model drains them. IsDown and
 * Position change at once, so between drains they run ahead of the touch the engine reports.
 */
using System.Numerics;

namespace Gloamery.Engine;

/// <summary>A pointer driven by a test script; events are delivered at the next frame's input phase.</summary>
public sealed class ScriptedPointer : IPointerDevice
{
    private readonly List<PointerEvent> _queued = new();

    public bool IsDown { get; private set; }

    public Vector2 Position { get; private set; }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void Press(Vector2 position)
    {
        if (IsDown)
        {
            throw new InvalidOperationException("The scripted finger is already down; call Release() first.");
        }

        IsDown = true;
        Position = position;
        _queued.Add(new PointerEvent(PointerEventKind.Down, position));
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void MoveTo(Vector2 position)
    {
        // Stored even with the finger up, when no event is queued; the next Press then overwrites
        // it.
        Position = position;
        if (IsDown)
        {
            _queued.Add(new PointerEvent(PointerEventKind.Move, position));
        }
    }

    public void Release()
    {
        if (!IsDown)
        {
            throw new InvalidOperationException("The scripted finger is not down; call Press(x, y) first.");
        }

        IsDown = false;
        _queued.Add(new PointerEvent(PointerEventKind.Up, Position));
    }

    /// <summary>Ends the touch as a focus loss would.</summary>
    public void Cancel()
    {
        // Unlike Release, a call with the finger up is a no-op rather than an exception.
        if (IsDown)
        {
            IsDown = false;
            _queued.Add(new PointerEvent(PointerEventKind.Cancel, Position));
        }
    }

    public void Drain(List<PointerEvent> into)
    {
        into.AddRange(_queued);
        // Emptying the queue after the copy keeps an event from being delivered again next frame.
        _queued.Clear();
    }
}
