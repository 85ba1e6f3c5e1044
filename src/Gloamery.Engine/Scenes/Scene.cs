namespace Gloamery.Engine;

/// <summary>A loaded scene: a name and its root nodes in order.</summary>
public sealed class Scene
{
    private readonly List<SceneNode> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>False once the scene was unloaded by a swap.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneNode> Roots => _roots;

    public override string ToString() => $"Scene '{Name}'";

    /// <summary>Every node of the scene, parents before children, in hierarchy order.</summary>
    public IEnumerable<SceneNode> AllNodes()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var n in root.SelfAndDescendants())
            {
                yield return n;
            }
        }
    }

    internal void AddRoot(SceneNode node)
    {
        if (!_roots.Contains(node))
        {
            _roots.Add(node);
        }
    }

    internal void RemoveRoot(SceneNode node) => _roots.Remove(node);

    internal bool ContainsRoot(SceneNode node) => _roots.Contains(node);

    internal int IndexOfRoot(SceneNode node) => _roots.IndexOf(node);

    internal void MoveRootToEnd(SceneNode node)
    {
        if (_roots.Remove(node))
        {
            _roots.Add(node);
        }
    }

    internal void MoveRootToStart(SceneNode node)
    {
        if (_roots.Remove(node))
        {
            _roots.Insert(0, node);
        }
    }
}
