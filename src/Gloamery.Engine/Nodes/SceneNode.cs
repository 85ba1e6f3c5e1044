namespace Gloamery.Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a tag, a layer, a transform and components.
/// A node whose parent is inactive counts as inactive. Created nodes go into the active scene.
/// </summary>
public sealed class SceneNode
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates a node in the current runtime's active scene, optionally under a parent.</summary>
    public SceneNode(string name = "Node", SceneNode? parent = null)
        : this(EngineRuntime.Current, name, parent)
    {
    }

    internal SceneNode(EngineRuntime runtime, string name, SceneNode? parent, Scene? scene = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new NodeTransform(this);
        if (parent is not null)
        {
            Scene = parent.Scene;
            Transform.SetParentDirect(parent.Transform);
        }
        else
        {
            Scene = scene ?? runtime.ActiveScene;
            Scene.AddRoot(this);
        }

        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public EngineRuntime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31, used by ray-cast masks and cameras.</summary>
    public int Layer { get; set; }

    public NodeTransform Transform { get; }

    public Scene Scene { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active; false once destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; it takes effect at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public bool IsPersistent => ReferenceEquals(Root.Scene, Runtime.PersistentScene);

    public SceneNode? Parent => Transform.Parent?.Node;

    public SceneNode Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t.Node;
        }
    }

    /// <summary>Destroys a node (and its children) at the end of the frame.</summary>
    public static void Destroy(SceneNode? node)
    {
        if (node is not null && !node.IsDestroyed)
        {
            node.Runtime.Lifecycle.RequestDestroy(node);
        }
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is not null && !component.IsDestroyed)
        {
            component.Node.Runtime.Lifecycle.RequestDestroy(component);
        }
    }

    /// <summary>The first node with this name in the loaded scenes that is active in the hierarchy.</summary>
    public static SceneNode? Find(string name) =>
        EngineRuntime.Current.AllNodes().FirstOrDefault(n => n.ActiveInHierarchy && n.Name == name);

    /// <summary>Every node with this name, active or not.</summary>
    public static IEnumerable<SceneNode> FindAllNamed(string name) =>
        EngineRuntime.Current.AllNodes().Where(n => n.Name == name).ToList();

    public static SceneNode? FindWithTag(string tag) =>
        EngineRuntime.Current.AllNodes().FirstOrDefault(n => n.ActiveInHierarchy && n.Tag == tag);

    public static IEnumerable<SceneNode> FindAllWithTag(string tag) =>
        EngineRuntime.Current.AllNodes().Where(n => n.ActiveInHierarchy && n.Tag == tag).ToList();

    /// <summary>The first component of this type in the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var n in EngineRuntime.Current.AllNodes())
        {
            if (!includeInactive && !n.ActiveInHierarchy)
            {
                continue;
            }

            var c = n.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component of this type in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var n in EngineRuntime.Current.AllNodes())
        {
            if (includeInactive || n.ActiveInHierarchy)
            {
                n.GetComponents(list);
            }
        }

        return list;
    }

    public void Destroy() => Destroy(this);

    /// <summary>Keeps this node's root alive across scene loads.</summary>
    public void MarkPersistent()
    {
        var root = Root;
        if (ReferenceEquals(root.Scene, Runtime.PersistentScene))
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        Runtime.PersistentScene.AddRoot(root);
        root.SetSceneRecursive(Runtime.PersistentScene);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        var was = ActiveInHierarchy;
        _activeSelf = active;
        Runtime.Lifecycle.OnHierarchyActivityMaybeChanged(this, was);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete Component type.", nameof(type));
        }

        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create '{type.FullName}'."));
        return AddComponent(component);
    }

    /// <summary>Attaches an already constructed component (the document loader uses this).</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed node '{Name}'.");
        }

        if (component.Node is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on node '{component.Node.Name}'.");
        }

        component.Node = this;
        _components.Add(component);
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This node's or the first descendant's component, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.Node.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A descendant by "/"-separated path of names.</summary>
    public SceneNode? FindChild(string path) => Transform.Find(path)?.Node;

    /// <summary>This node and every descendant, parents before children, in child order.</summary>
    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        var stack = new Stack<SceneNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            var children = n.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                stack.Push(children[i].Node);
            }
        }
    }

    public override string ToString() => $"SceneNode '{Name}'";

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal bool ComputeActiveInHierarchy() => _activeSelf && (Parent is null || Parent._activeInHierarchy);

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void OnParentChanged()
    {
        var root = Root;
        if (!ReferenceEquals(root, this))
        {
            if (Transform.Parent is not null && Scene.ContainsRoot(this))
            {
                Scene.RemoveRoot(this);
            }

            SetSceneRecursive(root.Scene);
        }
        else if (!Scene.ContainsRoot(this))
        {
            Scene.AddRoot(this);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        foreach (var n in SelfAndDescendants())
        {
            n.Scene = scene;
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(list);
        foreach (var child in Transform.Children)
        {
            child.Node.CollectInChildren(list, includeInactive);
        }
    }
}
