/*
 * Gives framework code per-frame events, routines and timed callbacks through one host component
 * on a persistent node. Initialize creates the node and Deinitialize tears it down; without a live
 * host, event subscriptions are ignored and StartRoutine gives null. Three maps tie what callers
 * hold to what runs: a delayed callback leads to its wait enumerator, and that enumerator to the
 * handle of the wrapper routine that runs it. Starting, ending and stopping must keep these maps
 * in step.
 */
using System.Collections;
using Gloamery.Engine;
using Maltrove.Utility;

namespace Maltrove.Engine;

/// <summary>
/// Owns the persistent object "EngineBehaviourHost" and its <see cref="HostEngineBehaviour"/>;
/// forwards its events and runs routines and delayed callbacks on it. Main thread.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(Logging.ILoggerConfiguratorService))]
[FormerlyKnownAs("Maltrove.Engine.EngineBehaviourHost")]
public class EngineBehaviourHostService : CoreService, IEngineBehaviourHostService
{
    /// <summary>The name of the persistent host object.</summary>
    public const string HostObjectName = "EngineBehaviourHost";

    /// <summary>
    /// Keyed by the enumerator given to the one-argument StartRoutine. For the overload with onEnd
    /// that is the wrapper, so callbackRoutinesMap leads from the caller's own routine to the
    /// wrapper's handle.
    /// </summary>
    private readonly Dictionary<IEnumerator, Routine> routineHandles = new();
    private readonly Dictionary<IEnumerator, Routine> callbackRoutinesMap = new();
    /// <summary>
    /// Delegates compare by target and method, so naming the same method on the same object again
    /// finds the earlier registration.
    /// </summary>
    private readonly Dictionary<Action, IEnumerator> invokeAfterCallbackMap = new();
    private HostEngineBehaviour? behaviour;

    public EngineBehaviourHostService()
    {
        // Work queued before the host exists runs once here, during start-up.
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    /// <summary>
    /// The host component keeps the handlers, so they are gone once it is replaced. The other
    /// events work alike.
    /// </summary>
    public event Action? Update
    {
        add => WithBehaviour(b => b.UpdateEvent += value);
        remove => WithBehaviour(b => b.UpdateEvent -= value);
    }

    public event Action? LateUpdate
    {
        add => WithBehaviour(b => b.LateUpdateEvent += value);
        remove => WithBehaviour(b => b.LateUpdateEvent -= value);
    }

    public event Action<bool>? ApplicationPause
    {
        add => WithBehaviour(b => b.ApplicationPauseEvent += value);
        remove => WithBehaviour(b => b.ApplicationPauseEvent -= value);
    }

    public event Action<bool>? ApplicationFocus
    {
        add => WithBehaviour(b => b.ApplicationFocusEvent += value);
        remove => WithBehaviour(b => b.ApplicationFocusEvent -= value);
    }

    public event Action? ApplicationQuit
    {
        add => WithBehaviour(b => b.ApplicationQuitEvent += value);
        remove => WithBehaviour(b => b.ApplicationQuitEvent -= value);
    }

    public event Action? Disable
    {
        add => WithBehaviour(b => b.DisableEvent += value);
        remove => WithBehaviour(b => b.DisableEvent -= value);
    }

    /// <summary>The host component, or nothing before start or after it is gone.</summary>
    public HostEngineBehaviour? Behaviour => IsAlive(behaviour) ? behaviour : null;

    public void InvokeAfterRealtime(Action? callback, float seconds) => InvokeAfter(callback, seconds, realtime: true);

    public void InvokeAfter(Action? callback, float seconds) => InvokeAfter(callback, seconds, realtime: false);

    public void CancelInvokeAfter(Action? callback)
    {
        // The wait enumerator found here is the key under which StopRoutine knows the wrapper. A
        // callback that has fired and was not registered again has no entry and ends in the
        // warning.
        if (callback is not null && invokeAfterCallbackMap.Remove(callback, out var waiting))
        {
            StopRoutine(waiting);
            return;
        }

        Log.Warning("Could not find delegate. Impossible to cancel invokation.");
    }

    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = Behaviour;
        if (host is null || !host.Node.ActiveInHierarchy)
        {
            return null;
        }

        var handle = host.StartRoutine(Track(routine));
        // A routine that has already ended ran its clean-up in Track before this line, so storing
        // its handle now would leave a stale entry.
        if (handle.IsRunning)
        {
            routineHandles[routine] = handle;
        }

        return handle;
    }

    public Routine? StartRoutine(IEnumerator routine, Action<IEnumerator>? onEnd)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Behaviour is null)
        {
            return null;
        }

        var wrapper = RunThenNotify(routine, onEnd);
        var handle = StartRoutine(wrapper);
        if (handle is { IsRunning: true })
        {
            callbackRoutinesMap[routine] = handle;
        }

        return handle;
    }

    public void StopRoutine(IEnumerator routine)
    {
        if (routine is null || Behaviour is null)
        {
            return;
        }

        if (callbackRoutinesMap.Remove(routine, out var wrapper))
        {
            wrapper.Stop();
            // The wrapper's entry is keyed by an enumerator the caller does not hold, so it is
            // found by its handle. It must be removed here because stopping cuts off the clean-up
            // at the end of Track; onEnd is not called either.
            foreach (var key in routineHandles.Where(p => ReferenceEquals(p.Value, wrapper)).Select(p => p.Key).ToList())
            {
                routineHandles.Remove(key);
            }
        }

        if (routineHandles.Remove(routine, out var handle))
        {
            handle.Stop();
        }
    }

    /// <summary>Creates the persistent host object.</summary>
    protected override void Initialize()
    {
        var runtime = EngineRuntime.Current;
        var node = runtime.CreateNode(HostObjectName, runtime.PersistentScene);
        behaviour = node.AddComponent<HostEngineBehaviour>();
    }

    /// <summary>Stops every routine of the host and destroys its object.</summary>
    protected override void Deinitialize()
    {
        if (IsAlive(behaviour))
        {
            behaviour!.StopAllRoutines();
            SceneNode.Destroy(behaviour.Node);
        }

        // Stopped routines do not reach their own clean-up, so the maps are emptied here, even
        // when the host was already gone.
        callbackRoutinesMap.Clear();
        routineHandles.Clear();
        invokeAfterCallbackMap.Clear();
        behaviour = null;
    }

    /// <summary>
    /// The node must belong to the current runtime, so a host left from an earlier one does not
    /// count. HasCurrent is tested before Current is read.
    /// </summary>
    private static bool IsAlive(HostEngineBehaviour? b) =>
        b is not null && !b.IsDestroyed && !b.Node.IsPendingDestroy && EngineRuntime.HasCurrent && ReferenceEquals(b.Node.Runtime, EngineRuntime.Current);

    private void InvokeAfter(Action? callback, float seconds, bool realtime)
    {
        if (callback is null)
        {
            return;
        }

        var waiting = Wait(seconds, realtime);
        invokeAfterCallbackMap[callback] = waiting;
        StartRoutine(waiting, ended =>
        {
            // A newer registration of the same callback keeps its entry (and stays cancellable).
            if (invokeAfterCallbackMap.TryGetValue(callback, out var registered) && ReferenceEquals(registered, ended))
            {
                invokeAfterCallbackMap.Remove(callback);
            }

            // Runs after the entry is gone, so the callback may register itself again, for example
            // to repeat.
            callback();
        });
    }

    private static IEnumerator Wait(float seconds, bool realtime)
    {
        if (seconds == 0)
        {
            // Next frame whatever the time scale (0/0 would never end).
            yield return null;
            yield break;
        }

        // Progress is the elapsed share of the wait: with seconds = 2 and frames of 0.5 it grows
        // by 0.25 and the wait ends after four frames. A negative delay adds no progress and waits
        // until it is stopped.
        var progress = 0.0;
        while (seconds < 0 || progress < 1)
        {
            yield return null;
            if (seconds > 0)
            {
                progress += (realtime ? GameClock.UnscaledDeltaTime : GameClock.DeltaTime) / seconds;
            }
        }
    }

    private IEnumerator Track(IEnumerator routine)
    {
        // Runs the routine as a nested one, then forgets its handle.
        yield return routine;
        routineHandles.Remove(routine);
    }

    private IEnumerator RunThenNotify(IEnumerator routine, Action<IEnumerator>? onEnd)
    {
        yield return routine;
        // Forgotten before onEnd runs, so an entry that onEnd adds for the same enumerator is not
        // erased.
        callbackRoutinesMap.Remove(routine);
        onEnd?.Invoke(routine);
    }

    private void WithBehaviour(Action<HostEngineBehaviour> change)
    {
        var host = Behaviour;
        if (host is not null)
        {
            change(host);
        }
    }
}
