using Gloamery.Engine;
using Maltrove.Utility;

namespace Maltrove.Engine;

/// <summary>
/// The component on the persistent object "EngineBehaviourHost": turns the engine's frame, pause,
/// focus and quit notifications into events and drains the framework's main-thread queue.
/// </summary>
public sealed class HostEngineBehaviour : Component
{
    private EngineRuntime? runtime;

    /// <summary>Once a frame in the update phase (game clock); the main-thread queue drains right after.</summary>
    public event Action? UpdateEvent;

    /// <summary>Once a frame in the late-update phase.</summary>
    public event Action? LateUpdateEvent;

    /// <summary>On application pause (true) and resume (false).</summary>
    public event Action<bool>? ApplicationPauseEvent;

    /// <summary>On focus changes.</summary>
    public event Action<bool>? ApplicationFocusEvent;

    /// <summary>When the application quits.</summary>
    public event Action? ApplicationQuitEvent;

    /// <summary>When this component is disabled.</summary>
    public event Action? DisableEvent;

    /// <summary>Runs when the host object is created: subscribes to the runtime's application events.</summary>
    protected override void OnWake()
    {
        runtime = Node.Runtime;
        runtime.PauseChanged += OnPause;
        runtime.FocusChanged += OnFocus;
        runtime.Quitting += OnQuit;
    }

    /// <summary>Every frame (update phase): raises <see cref="UpdateEvent"/>, then drains the main-thread queue.</summary>
    protected override void OnUpdate()
    {
        try
        {
            UpdateEvent?.Invoke();
        }
        finally
        {
            ThreadUtility.InvokeAwaitingCallbacks();
        }
    }

    /// <summary>Every frame (late-update phase).</summary>
    protected override void OnLateUpdate() => LateUpdateEvent?.Invoke();

    /// <summary>When the component or its object stops being active.</summary>
    protected override void OnDisable() => DisableEvent?.Invoke();

    /// <summary>At the end of the frame the host object is destroyed.</summary>
    protected override void OnDestroy()
    {
        if (runtime is not null)
        {
            runtime.PauseChanged -= OnPause;
            runtime.FocusChanged -= OnFocus;
            runtime.Quitting -= OnQuit;
        }
    }

    private void OnPause(bool paused) => ApplicationPauseEvent?.Invoke(paused);

    private void OnFocus(bool focused) => ApplicationFocusEvent?.Invoke(focused);

    private void OnQuit() => ApplicationQuitEvent?.Invoke();
}
