using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// The four events every house ad raises, with lock-free subscription (safe from any thread); the ad
/// classes raise them on the main thread.
/// </summary>
public abstract class AdEventSource
{
    private Action? shown;
    private Action? hidden;
    private Action? showFailed;
    private Action? clicked;

    private protected AdEventSource()
    {
    }

    public event Action? Shown
    {
        add => LockFreeDelegate.Add(ref shown, value);
        remove => LockFreeDelegate.Remove(ref shown, value);
    }

    public event Action? Hidden
    {
        add => LockFreeDelegate.Add(ref hidden, value);
        remove => LockFreeDelegate.Remove(ref hidden, value);
    }

    public event Action? ShowFailed
    {
        add => LockFreeDelegate.Add(ref showFailed, value);
        remove => LockFreeDelegate.Remove(ref showFailed, value);
    }

    public event Action? Clicked
    {
        add => LockFreeDelegate.Add(ref clicked, value);
        remove => LockFreeDelegate.Remove(ref clicked, value);
    }

    private protected void RaiseShown() => shown?.Invoke();

    private protected void RaiseHidden() => hidden?.Invoke();

    private protected void RaiseShowFailed() => showFailed?.Invoke();

    private protected void RaiseClicked() => clicked?.Invoke();

    /// <summary>Drops every <see cref="Hidden"/> subscriber (an ad that ended for good).</summary>
    private protected void ForgetHiddenSubscribers() => Interlocked.Exchange(ref hidden, null);
}
