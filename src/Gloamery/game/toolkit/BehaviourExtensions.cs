using System.Collections;
using Gloamery.Engine;

namespace BraskTools.Extentions;

/// <summary>Delayed calls owned by a scene component, and outcomes that come back to one.</summary>
public static class BehaviourExtensions
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds of game time; stops with the component.</summary>
    public static Routine Invoke(this Component behaviour, Action? action, float time)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        return behaviour.StartRoutine(After(action, time));
    }

    /// <summary>
    /// Runs <paramref name="action"/> only while the component is alive and shown: an outcome that
    /// comes back after its screen has gone (an ad that ends after a reload or the home button, a
    /// coin that lands after its panel closed) changes nothing on the screen that followed it.
    /// </summary>
    public static void RunWhileShown(this Component behaviour, Action action)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (!behaviour.IsDestroyed && behaviour.Node.ActiveInHierarchy)
        {
            action();
        }
    }

    private static IEnumerator After(Action? action, float time)
    {
        yield return new WaitSeconds(time);
        action?.Invoke();
    }
}
