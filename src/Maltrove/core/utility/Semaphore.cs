namespace Maltrove;

/// <summary>
/// A counting lock flag for main-thread code (not a thread primitive): raised by each holder,
/// released by each, unlocked when nobody holds it.
/// </summary>
public class Semaphore
{
    public int Value { get; private set; }

    public bool IsLocked => Value != 0;

    public bool IsUnlocked => Value == 0;

    /// <summary>Raised when the count returns to 0.</summary>
    public event Action? Unlocked;

    /// <summary>Raised when the count leaves 0.</summary>
    public event Action? Locked;

    public void Raise()
    {
        Value++;
        if (Value == 1)
        {
            Locked?.Invoke();
        }
    }

    /// <summary>Releases one hold; releasing an unlocked semaphore is a misuse error.</summary>
    public void Release()
    {
        if (Value == 0)
        {
            Exceptions.Throw(new InvalidOperationException("Semaphore exception: Value is 0 when trying to release"));
            return;
        }

        Value--;
        if (Value == 0)
        {
            Unlocked?.Invoke();
        }
    }
}
