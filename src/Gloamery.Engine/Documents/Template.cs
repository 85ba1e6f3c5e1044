namespace Gloamery.Engine.Documents;

/// <summary>
/// A checked scene or template document, ready to be copied into the world any number of times.
/// Load one with <c>Resources.Load&lt;Template&gt;(path)</c> or <see cref="DocumentLibrary.LoadTemplate"/>;
/// a template is read once per path and kept.
/// </summary>
public sealed class Template
{
    private readonly DocumentLibrary? _library;

    internal Template(DocumentPlan plan, DocumentLibrary? library)
    {
        Plan = plan;
        _library = library;
    }

    /// <summary>The document as named in errors ("content/Levels/E1/Level1.json").</summary>
    public string DocumentPath => Plan.DocumentPath;

    /// <summary>The resource path ("Levels/E1/Level1"); empty for a template read from text.</summary>
    public string ResourcePath => Plan.ResourcePath;

    public int RootCount => Plan.Roots.Length;

    /// <summary>Number of nodes one copy creates.</summary>
    public int NodeCount => Plan.NodeCount;

    internal DocumentPlan Plan { get; }

    /// <summary>
    /// Creates a copy of the document's nodes under <paramref name="parent"/> (or as roots of the
    /// active scene): nodes and components first, then field values and references, then wake and
    /// enable in hierarchy order (once an enclosing <see cref="EngineRuntime.DeferWake"/> scope ends,
    /// if one is open). Main thread only. On failure nothing of the copy remains.
    /// </summary>
    /// <returns>The copy's root nodes, in document order.</returns>
    /// <exception cref="DocumentException">An asset is missing or a field refused its value.</exception>
    public IReadOnlyList<SceneNode> Instantiate(SceneNode? parent = null)
    {
        var runtime = parent?.Runtime ?? EngineRuntime.Current;
        if (!runtime.MainThread.IsMainThread)
        {
            throw new InvalidOperationException(
                $"Instantiate {DocumentPath} on the main thread; read documents elsewhere with DocumentLibrary.ReadTemplate and post the instantiation to runtime.MainThread.");
        }

        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Cannot instantiate {DocumentPath} under destroyed node '{parent.Name}'.");
        }

        if (_library is null)
        {
            throw new InvalidOperationException($"{DocumentPath} refers to assets; read it through a DocumentLibrary so they can be found.");
        }

        if (!_library.IsLinked(Plan))
        {
            _library.Link(this);
        }

        var context = new BuildContext(Plan.NodeCount, Plan.Components.Length, _library.LinksOf(Plan));
        var roots = new List<SceneNode>(Plan.Roots.Length);
        using (runtime.DeferWake())
        {
            // Where the build is, kept as the plan's location: spelled out only if it fails.
            var where = JsonLocation.Root;
            try
            {
                foreach (var root in Plan.Roots)
                {
                    where = root.Location;
                    roots.Add(Create(runtime, root, parent, context, ref where));
                }

                foreach (var component in Plan.Components)
                {
                    var target = context.Components[component.Slot];
                    foreach (var field in component.Fields)
                    {
                        where = field.Location;
                        field.Set(target, field.Value.Create(context));
                    }
                }
            }
            catch (Exception ex)
            {
                // Nothing has woken yet, so removing the copy runs no callbacks.
                foreach (var node in context.Nodes)
                {
                    if (node is not null && node.Parent == parent && !node.IsDestroyed)
                    {
                        runtime.Lifecycle.DestroyNow(node);
                    }
                }

                throw new DocumentException(DocumentPath, where.ToString(), $"instantiating failed: {ex.Message}", ex);
            }
        }

        return roots;
    }

    /// <summary>As <see cref="Instantiate"/> for a document with exactly one root node, which is returned.</summary>
    public SceneNode InstantiateRoot(SceneNode? parent = null)
    {
        if (RootCount != 1)
        {
            throw new InvalidOperationException($"{DocumentPath} has {RootCount} root nodes; use Instantiate, which returns them all.");
        }

        return Instantiate(parent)[0];
    }

    public override string ToString() => $"Template {DocumentPath}";

    private static SceneNode Create(EngineRuntime runtime, NodePlan plan, SceneNode? parent, BuildContext context, ref JsonLocation where)
    {
        where = plan.Location;
        var node = new SceneNode(runtime, plan.Name, parent);
        context.Nodes[plan.Slot] = node;
        if (!plan.Active)
        {
            node.SetActive(false);
        }

        if (plan.Tag is not null)
        {
            node.Tag = plan.Tag;
        }

        node.Layer = plan.Layer;
        var transform = node.Transform;
        if (plan.Position is { } position)
        {
            transform.LocalPosition = position;
        }

        if (plan.Rotation is { } rotation)
        {
            transform.LocalRotation = rotation;
        }

        if (plan.Scale is { } scale)
        {
            transform.LocalScale = scale;
        }

        foreach (var c in plan.Components)
        {
            where = c.Location;
            var component = (Component)c.Factory();
            if (!c.Enabled)
            {
                component.Enabled = false;
            }

            node.AddComponent(component);
            context.Components[c.Slot] = component;
        }

        foreach (var child in plan.Children)
        {
            Create(runtime, child, node, context, ref where);
        }

        return node;
    }
}
