namespace Gloamery.Engine.Documents;

/// <summary>
/// An event with one argument configured by content, like <see cref="EventBinding"/>: an ordered list
/// of calls plus listeners added by code. A document call without "arg" names a public method with
/// one parameter that accepts a <typeparamref name="T"/>, and receives the value the event is raised
/// with; a call with "arg" (or to a method without parameters) runs as in a plain binding. Derive a
/// named event from it (with a parameterless constructor) to give a field its own type.
/// </summary>
public class EventBinding<T> : IEventCalls
{
    private readonly List<EventCall> _calls = new();
    private readonly List<Action<T>> _listeners = new();

    /// <summary>The calls the document configured, in order.</summary>
    public IReadOnlyList<EventCall> Calls => _calls;

    /// <summary>Document calls plus code listeners.</summary>
    public int Count => _calls.Count + _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; document calls stay.</summary>
    public bool RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Runs the calls, then the listeners, with <paramref name="value"/>, on the calling thread.</summary>
    public void Invoke(T value)
    {
        EventBinding.RunCalls(_calls, call => call.Invoke(value));
        EventBinding.RunListeners(_listeners, listener => listener(value));
    }

    void IEventCalls.AddCall(EventCall call) => _calls.Add(call);

    public override string ToString() => $"{GetType().Name} ({_calls.Count} calls, {_listeners.Count} listeners)";
}
