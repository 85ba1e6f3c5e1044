/*
 * Requests for a node look up its subtree by key and turn it into an object, or fall back to a
 * default instance when the subtree is missing or can't be read. Two weak caches, one by tree and
 * one by key, let callers share an object for as long as somebody holds it; after that the next
 * request builds a new one. Patches are merged into the tree first and then pushed into the live
 * objects, so holders see new values without asking again. One lock guards both caches.
 */
using Gloamery.Engine;
using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>
/// The framework's configuration: a tree whose top-level keys are the module nodes. Node objects
/// are made on request and cached by weak reference while their users hold them; a patch updates
/// live node objects in place.
/// </summary>
public class Config : PropertyTree
{
    /// <summary>
    /// Keyed by the identity of the tree, not its contents, so an entry is still found after a
    /// patch changes the values inside that same tree.
    /// </summary>
    private readonly Dictionary<PropertyTree, WeakReference<object>> deserializedObjectsReferences = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by name because a missing node has no tree to serve as the key.
    /// </summary>
    private readonly Dictionary<string, WeakReference<object>> defaultObjectsReferences = new(StringComparer.Ordinal);
    /// <summary>
    /// Held while a node is being built, so two threads asking for the same key can't each make
    /// their own object. The private methods that touch the caches expect the caller to hold it.
    /// </summary>
    private readonly object gate = new();

    public Config()
    {
    }

    /// <summary>Takes over the tree's maps as they are (no copy).</summary>
    public Config(PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        HasSequentialLayout = tree.HasSequentialLayout;
        Properties = tree.Properties;
        PropertyTrees = tree.PropertyTrees;
    }

    /// <summary>The node under the key as a <typeparamref name="T"/>; a default one when the key is missing.</summary>
    public T? GetDeserializedPropertyTree<T>(string key) => GetDeserializedPropertyTree(typeof(T), key) is T value ? value : default;

    public object? GetDeserializedContainer(Type type, string key) => GetDeserializedPropertyTree(type, key);

    public object? DeserializeContainer(PropertyTree tree, Type type) => DeserializePropertyTree(tree, type);

    public object? GetDeserializedPropertyTree(Type type, string key)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            try
            {
                PropertyTree? subtree = GetPropertyTree(key);
                // The key goes along so that a subtree which fails to deserialize can still end in
                // the shared default for that key.
                return Hide(subtree is null ? GetDefaultInstance(type, key) : DeserializePropertyTree(subtree, type, key));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.ErrorFormat("Error while deserializing config for key {0}:\n{1}\n{2}\n{3}. Defaulting values", key, e.GetType().Name, LogText.MessageOf(e), e.StackTrace);
                return GetDefaultInstance(type, key);
            }
        }
    }

    public object? DeserializePropertyTree(PropertyTree tree, Type type)
    {
        lock (gate)
        {
            // With no key there is no shared default, so a failed read falls back to a fresh
            // instance of the type.
            return DeserializePropertyTree(tree, type, null);
        }
    }

    /// <summary>Forgets the objects made from subtrees.</summary>
    public void ClearWeakReferences()
    {
        lock (gate)
        {
            deserializedObjectsReferences.Clear();
        }
    }

    /// <summary>Merges the patch, then updates the live node objects of the patched keys in place.</summary>
    public override void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        // The merge must come first: the loop looks up live objects by this configuration's own
        // subtrees, not by those of the patch.
        base.Update(patch);
        foreach (KeyValuePair<string, PropertyTree> entry in patch.PropertyTrees)
        {
            object? live = null;
            lock (gate)
            {
                if (PropertyTrees.TryGetValue(entry.Key, out PropertyTree? own)
                    && deserializedObjectsReferences.TryGetValue(own, out WeakReference<object>? reference))
                {
                    reference.TryGetTarget(out live);
                }
            }

            // The update runs after the lock is released, so the node's code is not called while
            // other threads wait for the caches. A key whose object was never requested, or was
            // collected, is skipped; its next request reads the merged tree.
            if (live is not null)
            {
                LiveObjectUpdater.UpdateContents(live, entry.Value);
            }
        }
    }

    public override void OnObjectChanged()
    {
        base.OnObjectChanged();
        object? root = null;
        lock (gate)
        {
            // An entry for this tree itself exists only if the whole configuration was
            // deserialized as one object.
            if (deserializedObjectsReferences.TryGetValue(this, out WeakReference<object>? reference))
            {
                reference.TryGetTarget(out root);
            }
        }

        (root as IContainerUpdateWatcher)?.OwnerContainerUpdated();
        (root as IPropertyTreeUpdateWatcher)?.OwnerPropertyTreeUpdated();
    }

    private object? DeserializePropertyTree(PropertyTree tree, Type type, string? key)
    {
        if (deserializedObjectsReferences.TryGetValue(tree, out WeakReference<object>? reference) && reference.TryGetTarget(out object? cached))
        {
            // A base type is enough: a cached ActivityConfig also answers a request for
            // ConfigNode.
            if (type.IsInstanceOfType(cached))
            {
                return cached;
            }

            Log.ErrorFormat(
                "Requested property tree as type '{0}' is incompatible with instance cache (type '{1}'). This error might be caused because an incorrect type or property tree key was selected for getting a deserialized property tree from Config.",
                type.FullName, cached?.GetType().FullName ?? "null");
        }

        object? created;
        try
        {
            created = JsonDeserializer.DeserializeFromPropertyTree(type, tree, new DeserializationArgs());
            if (created is not null && !type.IsInstanceOfType(created))
            {
                // Caught just below, so a wrong type is logged and defaulted like any other failed
                // read.
                throw new InvalidOperationException($"The tree made an object of type '{created.GetType().FullName}', not '{type.FullName}'.");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("Json deserialization exception.\n{0}", LogText.Failure(e));
            created = null;
        }

        created ??= key is null ? ReflectionUtility.CreateInstance(type) : GetDefaultInstance(type, key);
        if (created is not null)
        {
            // A fallback object is stored under the tree too, so later requests reuse it and
            // patches to that key reach it. After a type mismatch this replaces the earlier entry,
            // and later patches update only the new object.
            deserializedObjectsReferences[tree] = new WeakReference<object>(created);
        }

        return created;
    }

    private object? GetDefaultInstance(Type type, string key)
    {
        // A live default of an incompatible type is passed over, and the one made below takes its
        // place under the key.
        if (defaultObjectsReferences.TryGetValue(key, out WeakReference<object>? reference) && reference.TryGetTarget(out object? live)
            && type.IsInstanceOfType(live))
        {
            return live;
        }

        Log.InfoFormat("Could not find property tree data under {0}. Defaulting values!", key);
        object? created = ReflectionUtility.CreateInstance(type);
        if (created is not null)
        {
            defaultObjectsReferences[key] = new WeakReference<object>(created);
        }

        return created;
    }

    // Engine asset objects would be hidden from the editor here; our nodes are plain objects.
    private static object? Hide(object? node) => node;
}
