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

    // Most holders (every leaf of a parsed document) are never watched; their subscriber lists are made on first use.
    private Subscribers? subscribers;

    public SmartProperty()
    {
        storedValue = default!;
    }

    public SmartProperty(T value)
    {
        storedValue = value;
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
        Subscribers? current = Volatile.Read(ref subscribers);
        if (current is null)
        {
            return;
        }

        current.valueChanged?.Invoke(storedValue);
        current.valueChangedFrom?.Invoke(storedValue, previous);
        current.holderChanged?.Invoke(this);
    }

    private Subscribers GetSubscribers()
    {
        Subscribers? current = Volatile.Read(ref subscribers);
        if (current is not null)
        {
            return current;
        }

        Interlocked.CompareExchange(ref subscribers, new Subscribers(), null);
        return subscribers!;
    }

    private sealed class Subscribers
    {
        public Action<T>? valueChanged;
        public Action<T, T>? valueChangedFrom;
        public Action<ISmartProperty>? holderChanged;
    }
}
