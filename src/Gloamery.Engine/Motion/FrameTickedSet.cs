namespace Gloamery.Engine.Motion;

/// <summary>
/// Keeps the live components of one kind and advances them once per frame in the
/// <see cref="FramePhase.Tweens"/> phase (after the tweens, in <see cref="PhaseOrder"/>). A component
/// that throws is logged, handed to <see cref="OnFailed"/>, and the others go on.
/// </summary>
public abstract class FrameTickedSet<T> : EngineModule
    where T : Component
{
    private readonly List<T> _items = new();
    private readonly List<T> _snapshot = new();
    private IDisposable? _phase;

    public int Count => _items.Count;

    /// <summary>The live components, in the order they woke.</summary>
    protected IReadOnlyList<T> Items => _items;

    /// <summary>Place within the tweens phase; lower runs first.</summary>
    protected abstract int PhaseOrder { get; }

    internal void Register(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    internal void Unregister(T item) => _items.Remove(item);

    protected internal override void Attach(EngineRuntime runtime) =>
        _phase = runtime.AddPhaseHandler(FramePhase.Tweens, Tick, order: PhaseOrder);

    protected internal override void Detach()
    {
        _phase?.Dispose();
        _items.Clear();
    }

    /// <summary>Whether the component advances this frame (it is alive at this point).</summary>
    protected virtual bool ShouldAdvance(T item) => true;

    /// <summary>Advances one component by this frame's game and real seconds.</summary>
    protected abstract void Advance(T item, double scaled, double real);

    /// <summary>Called after <paramref name="item"/> threw this frame (the error is already logged).</summary>
    protected virtual void OnFailed(T item)
    {
    }

    /// <summary>How a failure is described in the log.</summary>
    protected abstract string FailureText(T item);

    private void Tick()
    {
        if (_items.Count == 0)
        {
            return;
        }

        var scaled = Runtime.Clock.DeltaTime;
        var real = Runtime.Clock.UnscaledDeltaTime;

        // Events fired while advancing may add or destroy components: walk a copy (reused, no allocation).
        _snapshot.Clear();
        _snapshot.AddRange(_items);
        foreach (var item in _snapshot)
        {
            if (item.IsDestroyed || !ShouldAdvance(item))
            {
                continue;
            }

            try
            {
                Advance(item, scaled, real);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, FailureText(item));
                OnFailed(item);
            }
        }

        _snapshot.Clear();
    }
}
