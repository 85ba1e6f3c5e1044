using Maltrove.Utility;

namespace Maltrove;

/// <summary>
/// An observable value. Setting an equal value (by the type's default equality) does nothing;
/// a change raises <see cref="ValueChanged"/>, <see cref="ValueChangedFrom"/> (new, previous)
/// and the untyped holder event, in that order.
/// </summary>
public class SmartProperty<T> : ISmartProperty
{
    protected T storedValue;

    // Most holders (every leaf of a parsed document) are never watched; their subscriber lists are
    // made on first use. Until then the place holds the holder's mark (null for 0, else one of the
    // shared Mark objects), after that the subscribers carry it: a leaf of a large document has its
    // JSON kind there without a field of its own, and is one word smaller.
    private object? subscribersOrMark;

    public SmartProperty()
    {
        storedValue = default!;
    }

    public SmartProperty(T value)
    {
        storedValue = value;
    }

    /// <summary>A holder with its <see cref="Mark"/> from the start.</summary>
    private protected SmartProperty(T value, int mark)
    {
        storedValue = value;
        subscribersOrMark = MarkValue.Of(mark);
    }

    /// <summary>Raised with the new value.</summary>
    public virtual event Action<T>? ValueChanged
    {
        add => LockFreeDelegate.Add(ref GetSubscribers().valueChanged, value);
        remove => LockFreeDelegate.Remove(ref GetSubscribers().valueChanged, value);
    }

    /// <summary>Raised with the new value, then the previous one.</summary>
    public virtual event Action<T, T>? ValueChangedFrom
    {
        add => LockFreeDelegate.Add(ref GetSubscribers().valueChangedFrom, value);
        remove => LockFreeDelegate.Remove(ref GetSubscribers().valueChangedFrom, value);
    }

    /// <summary>Raised with the holder.</summary>
    public event Action<ISmartProperty>? SmartPropertyValueChanged
    {
        add => LockFreeDelegate.Add(ref GetSubscribers().holderChanged, value);
        remove => LockFreeDelegate.Remove(ref GetSubscribers().holderChanged, value);
    }

    event Action<ISmartProperty>? ISmartProperty.ValueChanged
    {
        add => SmartPropertyValueChanged += value;
        remove => SmartPropertyValueChanged -= value;
    }

    object? ISmartProperty.Value
    {
        get => Value;
        set => Value = (T)value!;
    }

    public virtual T Value
    {
        get => storedValue;
        set
        {
            if (EqualityComparer<T>.Default.Equals(storedValue, value))
            {
                return;
            }

            T previous = storedValue;
            storedValue = value;
            OnValueChanged(previous);
        }
    }

    /// <summary>The value as an object.</summary>
    public object? ContentObject => storedValue;

    public static implicit operator T(SmartProperty<T>? property) => property is null ? default! : property.Value;

    public static implicit operator SmartProperty<T>(T value) => new(value);

    /// <summary>Stores the value without raising anything; answers whether it changed.</summary>
    public bool Update(T value)
    {
        if (EqualityComparer<T>.Default.Equals(storedValue, value))
        {
            return false;
        }

        storedValue = value;
        return true;
    }

    /// <summary>Raises the change events for an earlier <see cref="Update"/>.</summary>
    public void SendUpdateEvent(T previous) => OnValueChanged(previous);

    public override string ToString() => storedValue is null ? "null" : storedValue.ToString() ?? "null";

    /// <summary>Hook run before the change events are raised.</summary>
    protected virtual void ValueChange()
    {
    }

    protected void OnValueChanged(T previous)
    {
        ValueChange();
        if (Volatile.Read(ref subscribersOrMark) is not Subscribers current)
        {
            return;
        }

        current.valueChanged?.Invoke(storedValue);
        current.valueChangedFrom?.Invoke(storedValue, previous);
        current.holderChanged?.Invoke(this);
    }

    /// <summary>A small number a derived holder keeps with the value (a parsed leaf's JSON kind).</summary>
    private protected int Mark
    {
        get
        {
            object? current = Volatile.Read(ref subscribersOrMark);
            return current switch
            {
                null => 0,
                Subscribers watched => watched.mark,
                _ => ((MarkValue)current).Value,
            };
        }

        set
        {
            while (true)
            {
                object? current = Volatile.Read(ref subscribersOrMark);
                if (current is Subscribers watched)
                {
                    // Subscribers, once there, stay: the mark is theirs from now on.
                    watched.mark = value;
                    return;
                }

                if (Interlocked.CompareExchange(ref subscribersOrMark, MarkValue.Of(value), current) == current)
                {
                    return;
                }
            }
        }
    }

    private Subscribers GetSubscribers()
    {
        while (true)
        {
            object? current = Volatile.Read(ref subscribersOrMark);
            if (current is Subscribers watched)
            {
                return watched;
            }

            var made = new Subscribers { mark = current is null ? 0 : ((MarkValue)current).Value };
            if (Interlocked.CompareExchange(ref subscribersOrMark, made, current) == current)
            {
                return made;
            }
        }
    }

    private sealed class Subscribers
    {
        public Action<T>? valueChanged;
        public Action<T, T>? valueChangedFrom;
        public Action<ISmartProperty>? holderChanged;
        public volatile int mark;
    }
}

/// <summary>A holder's mark while it has no subscribers: shared objects for the small ones.</summary>
internal sealed class MarkValue
{
    private static readonly MarkValue?[] Shared = [null, new(1), new(2), new(3), new(4), new(5), new(6), new(7)];

    private MarkValue(int value) => Value = value;

    public int Value { get; }

    /// <summary>Null for 0, the shared mark for a small value, a new one for any other.</summary>
    public static MarkValue? Of(int value) => (uint)value < (uint)Shared.Length ? Shared[value] : new MarkValue(value);
}
