using System.Collections;
using Gloamery.Engine;

namespace Maltrove.Engine;

/// <summary>
/// Frame and application events, delayed callbacks and timed routines for services that are not
/// scene objects themselves. Main thread only.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/engineBehaviourHostServiceType", "Maltrove.Engine.EngineBehaviourHostService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IEngineBehaviourHostService : ICoreService
{
    /// <summary>Once a frame, in the update phase, before the main-thread queue is drained.</summary>
    event Action? Update;

    /// <summary>Once a frame, after routines and tweens.</summary>
    event Action? LateUpdate;

    /// <summary>The application was paused (true) or resumed (false).</summary>
    event Action<bool>? ApplicationPause;

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    event Action<bool>? ApplicationFocus;

    /// <summary>The application is quitting.</summary>
    event Action? ApplicationQuit;

    /// <summary>The host component was disabled.</summary>
    event Action? Disable;

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of real time.</summary>
    void InvokeAfterRealtime(Action? callback, float seconds);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time (0: next frame,
    /// also at time scale 0; negative: never, until cancelled).
    /// </summary>
    void InvokeAfter(Action? callback, float seconds);

    void CancelInvokeAfter(Action? callback);

    /// <summary>Starts a routine on the host object; nothing when the host object is gone.</summary>
    Routine? StartRoutine(IEnumerator routine);

    /// <summary>Starts a routine and calls <paramref name="onEnd"/> with it when it has run to its end.</summary>
    Routine? StartRoutine(IEnumerator routine, Action<IEnumerator>? onEnd);

    void StopRoutine(IEnumerator routine);
}
