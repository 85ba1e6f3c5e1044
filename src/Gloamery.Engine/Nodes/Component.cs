using System.Collections;

namespace Gloamery.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneNode"/>. Callbacks run on the main thread in this order:
/// <see cref="OnWake"/> (once, synchronously when the component first becomes part of an active
/// hierarchy: at creation, or after a document finished setting fields), <see cref="OnEnable"/>,
/// <see cref="OnStart"/> (once, before the first <see cref="OnUpdate"/>), then every frame
/// <see cref="OnFixedStep"/> (per fixed step), <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/>;
/// <see cref="OnDisable"/> when it or its node stops being active, <see cref="OnDestroy"/> at the end
/// of the frame it was destroyed in. Components need a parameterless constructor.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The node this component is on.</summary>
    public SceneNode Node { get; internal set; } = null!;

    public NodeTransform Transform => Node.Transform;

    public string Name => Node.Name;

    /// <summary>
    /// Whether the per-frame callbacks run. Disabling calls <see cref="OnDisable"/>; routines keep
    /// running (they stop when the node is deactivated or destroyed).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Node is not null && Woken && Node.ActiveInHierarchy && !IsDestroyed)
            {
                Node.Runtime.Lifecycle.OnComponentEnabledChanged(this, value);
            }
        }
    }

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Node is not null && Node.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool Woken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool PendingDestroy { get; set; }

    internal List<Routine>? Routines { get; set; }

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Node.GetComponentInParent<T>();

    /// <summary>
    /// Starts an iterator routine owned by this component. Its first part runs now, up to its first
    /// yield. It stops when stopped by handle, when the node is deactivated, or when this is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Node.Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null)
        {
            return;
        }

        foreach (var r in Routines.ToArray())
        {
            r.Stop();
        }
    }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Node.Runtime.Lifecycle.RequestDestroy(this);

    /// <summary>Runs once, before anything else, when the component first becomes part of an active hierarchy.</summary>
    protected internal virtual void OnWake()
    {
    }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the start of the update phase of the first frame the component is active.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs every fixed physics step (game time, 50 Hz by default) while active and enabled.</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>Runs every frame while active and enabled, after pointer events and physics.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Runs every frame while active and enabled, after routines and tweens.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Runs when the component or its node stops being active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs at the end of the frame the component (or its node) was destroyed in, if it ever woke.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{Node?.Name}'";
}
