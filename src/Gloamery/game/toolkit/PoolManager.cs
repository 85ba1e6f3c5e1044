/*
 * Reuses scene nodes: a request takes a matching parked node out of the list and activates it, or
 * instantiates the template when none is parked. SetUnits comes first, since indexes refer to its
 * templates. Nodes handed out are not tracked; callers return them through AddObjectToPool.
 */
using Gloamery.Engine;
using Gloamery.Engine.Documents;

namespace BraskTools;

/// <summary>Parks and hands out copies of templates, matched by name.</summary>
public class PoolManager
{
    private readonly List<Template> _units = new();
    private readonly List<SceneNode> _objectsInPool = new();

    public void SetUnits(IEnumerable<Template> units)
    {
        // Parked nodes stay, so copies of earlier templates can still be handed out.
        _units.Clear();
        _units.AddRange(units);
    }

    /// <summary>Deactivates the object and parks it.</summary>
    public void AddObjectToPool(SceneNode obj)
    {
        obj.SetActive(false);
        _objectsInPool.Add(obj);
    }

    /// <summary>A parked copy of template <paramref name="index"/> (activated), or a new copy.</summary>
    public SceneNode GetObjectFromPool(int index)
    {
        var name = NameOf(_units[index]);
        var parked = _objectsInPool.FindIndex(o => !o.IsDestroyed && o.Name == name);
        return parked >= 0 ? TakeAt(parked) : Create(_units[index]);
    }

    public SceneNode GetRandomObjectFromPool()
    {
        // Destroyed nodes go first, as the draw below could otherwise pick one.
        _objectsInPool.RemoveAll(static o => o.IsDestroyed);
        return _objectsInPool.Count > 0
            ? TakeAt(WorldRandom.Source.Next(0, _objectsInPool.Count))
            : Create(_units[WorldRandom.Source.Next(0, _units.Count)]);
    }

    public void ClearPool()
    {
        foreach (var o in _objectsInPool)
        {
            SceneNode.Destroy(o);
        }

        _objectsInPool.Clear();
    }

    /// <summary>
    /// Counts templates, not parked nodes; indexes for GetObjectFromPool run from 0 to one less.
    /// </summary>
    public int GetObjectCount() => _units.Count;

    private static string NameOf(Template template)
    {
        var path = template.ResourcePath;
        var slash = path.LastIndexOf('/');
        // "Props/Coin" gives "Coin"; a path without a slash stays whole.
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    private static SceneNode Create(Template template)
    {
        var node = template.InstantiateRoot();
        // GetObjectFromPool matches parked copies by this name, so a renamed node is no longer
        // found there.
        node.Name = NameOf(template);
        node.SetActive(true);
        return node;
    }

    private SceneNode TakeAt(int index)
    {
        var node = _objectsInPool[index];
        _objectsInPool.RemoveAt(index);
        node.SetActive(true);
        return node;
    }
}
