using System.Numerics;

namespace Gloamery.Engine;

/// <summary>
/// The one-finger touch model. In the input phase of every frame it drains the host's
/// <see cref="EngineRuntime.PointerDevice"/> and advances the finger by at most one phase change:
/// a press and a release that arrive in the same frame show as <see cref="FingerPhase.Began"/> in
/// that frame and <see cref="FingerPhase.Ended"/> in the next, so nobody misses either. Losing
/// window focus cancels the touch. Read it through <see cref="Touches"/>.
/// </summary>
public sealed class TouchTracker : EngineModule
{
    private readonly List<PointerEvent> _drained = new();
    private readonly Queue<PointerEvent> _pending = new();
    private FingerTouch _current;
    private IDisposable? _handler;

    /// <summary>The finger this frame.</summary>
    public FingerTouch Current => _current;

    /// <summary>1 while a touch is on the screen or finished this frame, else 0.</summary>
    public int Count => _current.Phase == FingerPhase.None ? 0 : 1;

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _handler = runtime.AddPhaseHandler(FramePhase.Input, Poll, order: -1000);
        runtime.FocusChanged += OnFocusChanged;
    }

    /// <inheritdoc />
    protected internal override void Detach()
    {
        _handler?.Dispose();
        Runtime.FocusChanged -= OnFocusChanged;
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            _pending.Enqueue(new PointerEvent(PointerEventKind.Cancel, _current.Position));
        }
    }

    private void Poll()
    {
        _drained.Clear();
        Runtime.PointerDevice?.Drain(_drained);
        foreach (var e in _drained)
        {
            _pending.Enqueue(e);
        }

        var previous = _current;
        _current = previous.IsDown ? Continue(previous) : Begin(previous);
    }

    private FingerTouch Begin(FingerTouch previous)
    {
        // Moves, lifts and cancels without a finger down are leftovers of a touch already ended.
        while (_pending.Count > 0 && _pending.Peek().Kind != PointerEventKind.Down)
        {
            _pending.Dequeue();
        }

        if (_pending.Count == 0)
        {
            return previous with { Phase = FingerPhase.None, Delta = Vector2.Zero };
        }

        var down = _pending.Dequeue();
        return new FingerTouch(FingerPhase.Began, down.Position, Vector2.Zero, down.Position, Runtime.Clock.FrameCount);
    }

    private FingerTouch Continue(FingerTouch previous)
    {
        var position = previous.Position;
        var phase = FingerPhase.Moved;
        while (_pending.Count > 0)
        {
            var e = _pending.Peek();
            if (e.Kind == PointerEventKind.Down)
            {
                // A second press without a lift: end this touch here; the press begins the next one.
                phase = FingerPhase.Ended;
                break;
            }

            _pending.Dequeue();
            position = e.Position;
            if (e.Kind == PointerEventKind.Up)
            {
                phase = FingerPhase.Ended;
                break;
            }

            if (e.Kind == PointerEventKind.Cancel)
            {
                phase = FingerPhase.Cancelled;
                break;
            }
        }

        var delta = position - previous.Position;
        if (phase == FingerPhase.Moved && delta == Vector2.Zero)
        {
            phase = FingerPhase.Stationary;
        }

        return previous with { Phase = phase, Position = position, Delta = delta };
    }
}
