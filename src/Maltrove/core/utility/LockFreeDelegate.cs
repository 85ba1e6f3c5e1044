namespace Maltrove.Utility;

/// <summary>
/// Subscription and removal on a callback chain without a lock: compare-and-swap on the field, retried
/// until no other thread changed it in between (as field-like events do).
/// </summary>
internal static class LockFreeDelegate
{
    public static void Add<T>(ref T? field, T? handler)
        where T : Delegate => Update(ref field, handler, adding: true);

    public static void Remove<T>(ref T? field, T? handler)
        where T : Delegate => Update(ref field, handler, adding: false);

    private static void Update<T>(ref T? field, T? handler, bool adding)
        where T : Delegate
    {
        if (handler is null)
        {
            return;
        }

        var seen = Volatile.Read(ref field);
        while (true)
        {
            var next = (T?)(adding ? Delegate.Combine(seen, handler) : Delegate.Remove(seen, handler));
            var before = Interlocked.CompareExchange(ref field, next, seen);
            if (ReferenceEquals(before, seen))
            {
                return;
            }

            seen = before;
        }
    }
}
