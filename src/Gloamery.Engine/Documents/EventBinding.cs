namespace Gloamery.Engine.Documents;

/// <summary>
/// An event configured by content: an ordered list of calls to public methods of nodes and
/// components (level steps bind stage events to verbs this way), plus listeners added by code.
/// <see cref="Invoke"/> runs the document's calls in order, then the code listeners. A call that
/// throws is logged and the rest still run; calls on destroyed targets are skipped.
/// </summary>
public sealed class EventBinding : IEventCalls
{
    private readonly List<EventCall> _calls = new();
    private readonly List<Action> _listeners = new();

    /// <summary>The calls the document configured, in order.</summary>
    public IReadOnlyList<EventCall> Calls => _calls;

    /// <summary>Document calls plus code listeners.</summary>
    public int Count => _calls.Count + _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; document calls stay.</summary>
    public bool RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every code listener; document calls stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the calls, then the listeners, on the calling thread (the main thread for game code).</summary>
    public void Invoke()
    {
        RunCalls(_calls, static call => call.Invoke());
        RunListeners(_listeners, static listener => listener());
    }

    /// <summary>Runs each code listener with <paramref name="run"/>; a throwing listener is logged and the rest still run.</summary>
    internal static void RunListeners<TListener>(List<TListener> listeners, Action<TListener> run)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            try
            {
                run(listener);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Event listener failed");
            }
        }
    }

    /// <summary>Runs each live call with <paramref name="run"/>; a throwing call is logged and the rest still run.</summary>
    internal static void RunCalls(List<EventCall> calls, Action<EventCall> run)
    {
        if (calls.Count == 0)
        {
            return;
        }

        foreach (var call in calls.ToArray())
        {
            if (!call.IsTargetAlive)
            {
                EngineLog.Warning($"Event call {call.MethodName} skipped: its target was destroyed.");
                continue;
            }

            try
            {
                run(call);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Event call {call} failed");
            }
        }
    }

    void IEventCalls.AddCall(EventCall call) => _calls.Add(call);

    public override string ToString() => $"EventBinding ({_calls.Count} calls, {_listeners.Count} listeners)";
}
