using System.Collections;
using Gloamery.Engine;

namespace BraskTools.Extentions;

/// <summary>Delayed calls owned by a scene component.</summary>
public static class BehaviourExtensions
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds of game time; stops with the component.</summary>
    public static Routine Invoke(this Component behaviour, Action? action, float time)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        return behaviour.StartRoutine(After(action, time));
    }

    private static IEnumerator After(Action? action, float time)
    {
        yield return new WaitSeconds(time);
        action?.Invoke();
    }
}
