namespace Maltrove.Utility;

/// <summary>
/// Raises an event one subscriber at a time: a subscriber that throws is logged and the others still
/// hear it, so one broken listener cannot stop the work that raised the event.
/// </summary>
internal static class SubscriberCalls
{
    public static void Raise<T>(Action<T>? chain, T value, string eventName)
    {
        if (chain is null)
        {
            return;
        }

        foreach (var handler in chain.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.ErrorFormat("A subscriber of {0} failed: {1}", eventName, e);
            }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? chain, T1 first, T2 second, string eventName)
    {
        if (chain is null)
        {
            return;
        }

        foreach (var handler in chain.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)handler)(first, second);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.ErrorFormat("A subscriber of {0} failed: {1}", eventName, e);
            }
        }
    }
}
