/*
 * Moves components through their life by flags kept on the component itself, which stop a callback
 * from running twice when requests overlap. Activate queues the start, enters the component in the
 * per-frame lists its type needs, then calls OnWake and OnEnable; RunStarts later sets Started,
 * without which RunList skips it. While a DeferWake scope is open, newly added components are held
 * back, and closing the outermost scope wakes them. Destroy requests collect in a queue until
 * ProcessDestroys runs their last callbacks and prunes the lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gloamery.Engine;

/// <summary>
/// Drives component callbacks: wake, enable, start, the per-frame lists, disable and deferred destroy.
/// One per runtime; everything here runs on the main thread.
/// </summary>
internal sealed class Lifecycle
{
    // Keyed by type with a class value: the framework's shared code serves it, with nothing compiled at run time.
    private static readonly ConcurrentDictionary<Type, Callbacks> Overrides = new();

    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _fixedSteps = new();
    /// <summary>
    /// Swapped with _startBatch on every pass of RunStarts, so a start queued by a callback does
    /// not alter the list being enumerated.
    /// </summary>
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private readonly List<Component> _deferredWake = new();
    /// <summary>
    /// Holds nodes and components together, so requests are carried out in the order they were
    /// made.
    /// </summary>
    private readonly List<object> _pendingDestroy = new();
    /// <summary>
    /// Number of open DeferWake scopes; above zero, components that have not woken are held in
    /// _deferredWake.
    /// </summary>
    private int _constructionDepth;
    private bool _listsDirty;

    internal Lifecycle(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// Sums list entries, not distinct components: a type overriding OnUpdate and OnLateUpdate adds
    /// two, one overriding no per-frame callback adds none.
    /// </summary>
    public int LiveComponentCount => _updates.Count + _lateUpdates.Count + _fixedSteps.Count;

    /// <summary>
    /// Scopes nest: with two open, disposing one takes the depth from 2 to 1 and wakes nothing, and
    /// disposing the other reaches 0 and wakes the held components.
    /// </summary>
    public IDisposable DeferWake()
    {
        _constructionDepth++;
        return new WakeScope(this);
    }

    public void OnComponentAdded(Component c)
    {
        if (_constructionDepth > 0)
        {
            _deferredWake.Add(c);
            return;
        }

        if (c.Node.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    public void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (enabled)
        {
            if (!c.EnabledCalled)
            {
                c.EnabledCalled = true;
                Invoke(c, static x => x.OnEnable(), "OnEnable");
            }

            // RunStarts drops a component that is disabled when its turn comes, so enabling it has
            // to queue the start again.
            QueueStart(c);
        }
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    public void OnHierarchyActivityMaybeChanged(SceneNode node, bool wasActive)
    {
        var now = node.ComputeActiveInHierarchy() && !node.IsDestroyed;
        if (now == wasActive)
        {
            // The flag can still be stale after a re-parent under an inactive/active node of same outcome.
            node.SetActiveInHierarchyFlag(now);
            return;
        }

        // The flags of the whole affected subtree are refreshed before the first callback, so a
        // callback that looks at another node in it sees the new state.
        var changed = new List<SceneNode>();
        Collect(node, changed);
        foreach (var n in changed)
        {
            // Iterates over a copy, because callbacks may add or remove components on this node.
            var comps = n.Components.ToArray();
            foreach (var c in comps)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (now)
                {
                    if (_constructionDepth > 0 && !c.Woken)
                    {
                        // OnComponentAdded may already have held this component in the same scope;
                        // a second entry would be redundant.
                        if (!_deferredWake.Contains(c))
                        {
                            _deferredWake.Add(c);
                        }

                        continue;
                    }

                    Activate(c);
                }
                else
                {
                    if (c.EnabledCalled)
                    {
                        c.EnabledCalled = false;
                        Invoke(c, static x => x.OnDisable(), "OnDisable");
                    }

                    // Deactivating a node stops its components' routines, whereas
                    // OnComponentEnabledChanged leaves them running.
                    Runtime.Routines.StopOwnedBy(c);
                }
            }
        }
    }

    public void RequestDestroy(SceneNode node)
    {
        if (node.IsDestroyed || node.IsPendingDestroy)
        {
            return;
        }

        node.IsPendingDestroy = true;
        _pendingDestroy.Add(node);
    }

    public void RequestDestroy(Component c)
    {
        if (c.IsDestroyed || c.PendingDestroy)
        {
            return;
        }

        c.PendingDestroy = true;
        _pendingDestroy.Add(c);
    }

    public void RunStarts()
    {
        // Caps the passes at 64, so components that keep creating others in OnStart cannot hang
        // the frame; what is left stays queued for the next call.
        var guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            // Starts may queue more components (created in OnStart): they land in the other list
            // and run in the next pass of this loop, still before the first update.
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            foreach (var c in _startBatch)
            {
                // Cleared before the checks, so that a component skipped here can be queued again
                // by QueueStart.
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled)
                {
                    // Not active now: enabling or activating it queues it again.
                    continue;
                }

                // Set before the call, so an OnStart that throws is not retried and the per-frame
                // callbacks still follow.
                c.Started = true;
                Invoke(c, static x => x.OnStart(), "OnStart");
            }

            _startBatch.Clear();
        }
    }

    public void RunUpdates() => RunList(_updates, static c => c.OnUpdate(), "OnUpdate");

    public void RunLateUpdates() => RunList(_lateUpdates, static c => c.OnLateUpdate(), "OnLateUpdate");

    public void RunFixedSteps() => RunList(_fixedSteps, static c => c.OnFixedStep(), "OnFixedStep");

    public void ProcessDestroys()
    {
        var guard = 0;
        while (_pendingDestroy.Count > 0 && guard++ < 64)
        {
            // Copied and cleared first, so destroys requested by OnDisable or OnDestroy form the
            // next pass instead of changing this one.
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var item in batch)
            {
                switch (item)
                {
                    case SceneNode n:
                        DestroyNow(n);
                        break;
                    case Component c:
                        DestroyNow(c);
                        break;
                }
            }
        }

        // Destroyed components stay listed, skipped by their flag, until this sweep, so destroying
        // one during RunList does not shift the indexes that loop is walking.
        if (_listsDirty)
        {
            _updates.RemoveAll(static c => c.IsDestroyed);
            _lateUpdates.RemoveAll(static c => c.IsDestroyed);
            _fixedSteps.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _listsDirty = false;
        }
    }

    /// <summary>Destroys a node and its subtree at once (scene unload, end-of-frame destroy).</summary>
    public void DestroyNow(SceneNode node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        // Two passes over one snapshot: OnDisable runs across the subtree before the first
        // OnDestroy, so no component is torn down while a sibling or child still has to be
        // disabled.
        var nodes = node.SelfAndDescendants().ToList();
        foreach (var n in nodes)
        {
            foreach (var c in n.Components.ToArray())
            {
                if (c.EnabledCalled && !c.IsDestroyed)
                {
                    c.EnabledCalled = false;
                    Invoke(c, static x => x.OnDisable(), "OnDisable");
                }
            }
        }

        foreach (var n in nodes)
        {
            foreach (var c in n.Components.ToArray())
            {
                FinishComponent(c);
            }

            n.IsDestroyed = true;
        }

        if (node.Transform.Parent is null)
        {
            node.Scene.RemoveRoot(node);
        }
        else
        {
            node.Transform.DetachFromParentForDestroy();
        }
    }

    private static Callbacks OverridesOf(Type type) =>
        Overrides.GetOrAdd(type, static t => new Callbacks(Declares(t, nameof(Component.OnUpdate)), Declares(t, nameof(Component.OnLateUpdate)), Declares(t, nameof(Component.OnFixedStep))));

    /// <summary>
    /// Reflection finds the most derived version of the method, so a declaring type other than
    /// Component means that the type or one of its bases overrides it. A class overriding just
    /// OnUpdate yields true, false, false and enters one list.
    /// </summary>
    private static bool Declares(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private static void Collect(SceneNode node, List<SceneNode> changed)
    {
        node.SetActiveInHierarchyFlag(node.ComputeActiveInHierarchy() && !node.IsDestroyed);
        changed.Add(node);
        foreach (var child in node.Transform.Children)
        {
            // A child that is inactive itself stays inactive whatever its parent does.
            if (child.Node.ActiveSelf)
            {
                Collect(child.Node, changed);
            }
        }
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }

        // Unlike the node path, the node lives on here, so the component must also be taken off
        // it.
        FinishComponent(c);
        c.Node.RemoveComponentInternal(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // A component that never woke gets no OnDestroy. IsDestroyed is set after the callback,
        // which therefore still sees the component as alive.
        if (c.Woken)
        {
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }

        Runtime.Routines.StopOwnedBy(c);
        c.IsDestroyed = true;
        _listsDirty = true;
    }

    private void Activate(Component c)
    {
        // Queue the start first so starts follow creation order even when wake creates more components.
        QueueStart(c);

        if (!c.Woken)
        {
            // Set before OnWake so that re-entry cannot wake it twice, and so that changing
            // Enabled inside OnWake already reaches OnComponentEnabledChanged.
            c.Woken = true;
            var o = OverridesOf(c.GetType());
            if (o.Update)
            {
                _updates.Add(c);
            }

            if (o.Late)
            {
                _lateUpdates.Add(c);
            }

            if (o.Fixed)
            {
                _fixedSteps.Add(c);
            }

            Invoke(c, static x => x.OnWake(), "OnWake");
        }

        // OnWake may have destroyed the component or deactivated its node. It may also have
        // switched Enabled off and on, in which case OnEnable has already run and EnabledCalled
        // prevents a second call.
        if (c.IsDestroyed || !c.Node.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    private void QueueStart(Component c)
    {
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Emptied before waking, because OnWake may open a new scope and hold further components.
        var batch = _deferredWake.ToArray();
        _deferredWake.Clear();
        Wake(batch);
    }

    /// <summary>
    /// Takes the components waiting for the outermost deferral to end that <paramref name="held"/>
    /// picks (none when it is not the outermost); the others still wake when it ends.
    /// </summary>
    internal Component[] TakeDeferred(Func<Component, bool> held)
    {
        // The caller takes over waking what it receives, through Wake. The predicate is run twice
        // per component and must answer the same both times, or a component could be lost or woken
        // from both places.
        if (_constructionDepth != 1)
        {
            return [];
        }

        var taken = _deferredWake.Where(held).ToArray();
        _deferredWake.RemoveAll(c => held(c));
        return taken;
    }

    internal void Wake(Component[] batch)
    {
        foreach (var c in batch)
        {
            // Components whose node is inactive are passed over; OnHierarchyActivityMaybeChanged
            // activates them when the node becomes active.
            if (!c.IsDestroyed && c.Node.ActiveInHierarchy)
            {
                Activate(c);
            }
        }
    }

    private void RunList(List<Component> list, Action<Component> call, string what)
    {
        // The count is fixed up front, so components appended by a callback wait for the next run;
        // the second bound covers a list that shrinks meanwhile.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.Enabled && !c.IsDestroyed && c.Node.ActiveInHierarchy)
            {
                Invoke(c, call, what);
            }
        }
    }

    /// <summary>
    /// Catches and logs per call, so one failing component does not keep the rest from running;
    /// flags set before the call stay set.
    /// </summary>
    private static void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"{what} of {c.GetType().Name} on '{c.Node?.Name}' failed");
        }
    }

    private sealed class WakeScope(Lifecycle owner) : IDisposable
    {
        /// <summary>
        /// Makes a repeated Dispose harmless; otherwise the depth would drop twice and end an
        /// enclosing scope early.
        /// </summary>
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                owner.EndConstruction();
            }
        }
    }

    /// <summary>Which per-frame callbacks a component type overrides.</summary>
    private sealed record Callbacks(bool Update, bool Late, bool Fixed);
}
