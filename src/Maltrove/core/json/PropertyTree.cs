namespace Maltrove;

/// <summary>
/// An ordered tree of text leaves and subtrees, the framework's form of a JSON document. Every
/// lookup key may be a path of segments joined by "/".
/// </summary>
public class PropertyTree
{
    protected bool disableEvents;

    // Made on first use: most parsed trees have leaves only, and large documents have many trees.
    private PropertyMap<SmartProperty<string>>? properties;
    private PropertyMap<PropertyTree>? propertyTrees;

    // A parsed level keeps its members as read (leaves first, then subtrees) until somebody asks
    // for its maps: most parsed trees are only walked once, by the writer or the deserializer. The
    // level is the one the document's member number parsedAt describes (where its members are and
    // how many), so a tree keeps one number of it.
    private ParsedDocument? parsed;
    private int parsedAt;

    /// <summary>The tree is a JSON array: its keys are the element indexes "0", "1", ...</summary>
    public bool HasSequentialLayout { get; set; }

    /// <summary>The leaves, in insertion order.</summary>
    public PropertyMap<SmartProperty<string>> Properties
    {
        get
        {
            EnsureMaps();
            return properties ??= new PropertyMap<SmartProperty<string>>();
        }

        protected set
        {
            EnsureMaps();
            properties = value;
        }
    }

    /// <summary>The nested objects and arrays, in insertion order.</summary>
    public PropertyMap<PropertyTree> PropertyTrees
    {
        get
        {
            EnsureMaps();
            return propertyTrees ??= new PropertyMap<PropertyTree>();
        }

        protected set
        {
            EnsureMaps();
            propertyTrees = value;
        }
    }

    internal PropertyMap<SmartProperty<string>>? PropertiesOrNull
    {
        get
        {
            EnsureMaps();
            return properties;
        }
    }

    internal PropertyMap<PropertyTree>? PropertyTreesOrNull
    {
        get
        {
            EnsureMaps();
            return propertyTrees;
        }
    }

    /// <summary>The document this level's members are in, or null once the maps are made.</summary>
    internal ParsedDocument? TakeParsed(out int first, out int count)
    {
        ParsedDocument? document = Volatile.Read(ref parsed);
        if (ReferenceEquals(document, ParsedDocument.MakingMaps))
        {
            // Another thread is making the maps: they are there once it is done.
            EnsureMaps();
            document = null;
        }

        if (document is null)
        {
            first = count = 0;
            return null;
        }

        ref readonly ParsedMember level = ref document[parsedAt];
        first = level.First;
        count = level.Count;
        return document;
    }

    /// <summary>Raised by <see cref="OnObjectChanged"/>, after a patch was merged in.</summary>
    public event Action<PropertyTree>? ObjectChanged;

    /// <summary>Number of leaves and subtrees.</summary>
    public int Count
    {
        get
        {
            if (Volatile.Read(ref parsed) is { } document)
            {
                if (!ReferenceEquals(document, ParsedDocument.MakingMaps))
                {
                    return document[parsedAt].Count;
                }

                // Another thread is making the maps: they are there once it is done.
                EnsureMaps();
            }

            return (properties?.Count ?? 0) + (propertyTrees?.Count ?? 0);
        }
    }

    /// <summary>Takes the parser's members (keys unique, leaves first) of the level the document's member number <paramref name="at"/> describes, turned into maps on first use.</summary>
    internal void SetParsed(ParsedDocument document, int at)
    {
        parsedAt = at;
        Volatile.Write(ref parsed, document);
    }

    public SmartProperty<string>? GetProperty(string key)
    {
        if (!CheckKey(key))
        {
            return null;
        }

        EnsureMaps();
        if (properties is not null && properties.TryGetValue(key, out SmartProperty<string>? leaf))
        {
            return leaf;
        }

        return SplitPath(key, out string head, out string rest) ? ResolveSubtree(head, key)?.GetProperty(rest) : null;
    }

    /// <summary>The leaf at the path, created (with the subtrees along the path) with the default when missing.</summary>
    public SmartProperty<string> GetProperty(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Properties.TryGetValue(key, out SmartProperty<string>? leaf))
        {
            return leaf;
        }

        if (SplitPath(key, out string head, out string rest))
        {
            if (!PropertyTrees.TryGetValue(head, out PropertyTree? subtree))
            {
                subtree = new PropertyTree();
                PropertyTrees.Add(head, subtree);
            }

            return subtree.GetProperty(rest, defaultValue);
        }

        var created = new JsonProperty(defaultValue);
        Properties.Add(key, created);
        return created;
    }

    public PropertyTree? GetPropertyTree(string key)
    {
        if (!CheckKey(key))
        {
            return null;
        }

        EnsureMaps();
        if (propertyTrees is not null && propertyTrees.TryGetValue(key, out PropertyTree? tree))
        {
            return tree;
        }

        return SplitPath(key, out string head, out string rest) ? ResolveSubtree(head, key)?.GetPropertyTree(rest) : null;
    }

    public bool ContainsPropertyKey(string key) => GetPropertyQuiet(key) is not null;

    public bool ContainsPropertyTreeKey(string key) => GetPropertyTreeQuiet(key) is not null;

    public bool ContainsKey(string key) => ContainsPropertyKey(key) || ContainsPropertyTreeKey(key);

    public void AddProperty(string key, SmartProperty<string> property)
    {
        if (!CheckKey(key))
        {
            return;
        }

        if (!Properties.TryAdd(key, property))
        {
            Exceptions.Throw(new ArgumentException(
                $"A property with the same key '{key}' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour."));
        }
    }

    public void AddOrUpdateProperty(string key, SmartProperty<string> property)
    {
        if (CheckKey(key))
        {
            Properties[key] = property;
        }
    }

    public void AddPropertyTree(string key, PropertyTree tree)
    {
        if (!CheckKey(key))
        {
            return;
        }

        if (!PropertyTrees.TryAdd(key, tree))
        {
            Exceptions.Throw(new ArgumentException($"A property tree with the same key '{key}' already exists in the property tree."));
        }
    }

    public bool RemoveProperty(string key) => key is not null && PropertiesOrNull is { } leaves && leaves.Remove(key);

    public bool RemovePropertyTree(string key) => key is not null && PropertyTreesOrNull is { } trees && trees.Remove(key);

    /// <summary>
    /// Merges a patch into this tree: subtrees recursively, leaves by value. Change events of the
    /// leaves are raised only after the whole merge, in the order the values changed.
    /// </summary>
    public virtual void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        var changed = new List<(SmartProperty<string> Holder, string Previous)>();
        var mergedSubtrees = new List<PropertyTree>();
        Merge(patch, changed, mergedSubtrees);
        foreach ((SmartProperty<string> holder, string previous) in changed)
        {
            holder.SendUpdateEvent(previous);
        }

        foreach (PropertyTree subtree in mergedSubtrees)
        {
            subtree.OnObjectChanged();
        }

        OnObjectChanged();
    }

    /// <summary>Raises <see cref="ObjectChanged"/>.</summary>
    public virtual void OnObjectChanged() => ObjectChanged?.Invoke(this);

    public override string ToString() => Json.GetJsonFromPropertyTree(this);

    private void Merge(PropertyTree patch, List<(SmartProperty<string> Holder, string Previous)> changed, List<PropertyTree> mergedSubtrees)
    {
        disableEvents = true;
        try
        {
            foreach (KeyValuePair<string, PropertyTree> entry in patch.PropertyTrees)
            {
                if (PropertyTrees.TryGetValue(entry.Key, out PropertyTree? own))
                {
                    own.Merge(entry.Value, changed, mergedSubtrees);
                    mergedSubtrees.Add(own);
                }
                else
                {
                    Properties.Remove(entry.Key);
                    PropertyTrees.Add(entry.Key, entry.Value);
                }
            }

            foreach (KeyValuePair<string, SmartProperty<string>> entry in patch.Properties)
            {
                string? text = entry.Value.Value;
                if (PropertyTrees.ContainsKey(entry.Key))
                {
                    if (string.Equals(text, "null", StringComparison.Ordinal) || text is null)
                    {
                        PropertyTrees.Remove(entry.Key);
                        Properties.Add(entry.Key, entry.Value);
                    }
                    else
                    {
                        Log.Warning("The change from PropertyTree to Property is not supported for values other than 'null'!");
                    }
                }
                else if (Properties.TryGetValue(entry.Key, out SmartProperty<string>? leaf))
                {
                    string previous = leaf.Value;
                    if (leaf.Update(text!))
                    {
                        if (leaf is JsonProperty ownJson && entry.Value is JsonProperty patchJson)
                        {
                            ownJson.ObjectType = patchJson.ObjectType;
                        }

                        changed.Add((leaf, previous));
                    }
                }
                else
                {
                    Properties.Add(entry.Key, entry.Value);
                }
            }
        }
        finally
        {
            disableEvents = false;
        }
    }

    private SmartProperty<string>? GetPropertyQuiet(string key)
    {
        if (key is null)
        {
            return null;
        }

        EnsureMaps();
        if (properties is not null && properties.TryGetValue(key, out SmartProperty<string>? leaf))
        {
            return leaf;
        }

        return SplitPath(key, out string head, out string rest) && propertyTrees is not null && propertyTrees.TryGetValue(head, out PropertyTree? sub)
            ? sub.GetPropertyQuiet(rest)
            : null;
    }

    private PropertyTree? GetPropertyTreeQuiet(string key)
    {
        if (key is null)
        {
            return null;
        }

        EnsureMaps();
        if (propertyTrees is not null && propertyTrees.TryGetValue(key, out PropertyTree? tree))
        {
            return tree;
        }

        return SplitPath(key, out string head, out string rest) && propertyTrees is not null && propertyTrees.TryGetValue(head, out PropertyTree? sub)
            ? sub.GetPropertyTreeQuiet(rest)
            : null;
    }

    private PropertyTree? ResolveSubtree(string head, string fullKey)
    {
        if (propertyTrees is not null && propertyTrees.TryGetValue(head, out PropertyTree? sub))
        {
            return sub;
        }

        Log.WarningFormat("Requested path {0} cannot be resolved in property tree ", fullKey);
        return null;
    }

    private void EnsureMaps()
    {
        ParsedDocument? document = Volatile.Read(ref parsed);
        if (document is null)
        {
            return;
        }

        // A parsed document may be read from several threads; its maps are made once, by the thread
        // that marks the level as being made, and the others wait until they are there.
        if (ReferenceEquals(document, ParsedDocument.MakingMaps) || Interlocked.CompareExchange(ref parsed, ParsedDocument.MakingMaps, document) != document)
        {
            WaitForMaps();
            return;
        }

        try
        {
            MakeMaps(document);
        }
        catch
        {
            // Left as parsed, for the next reader to try again.
            Volatile.Write(ref parsed, document);
            throw;
        }

        Volatile.Write(ref parsed, null);
    }

    private void WaitForMaps()
    {
        var wait = new SpinWait();
        while (Volatile.Read(ref parsed) is { } document)
        {
            if (!ReferenceEquals(document, ParsedDocument.MakingMaps))
            {
                // The thread making them gave up: this one tries.
                EnsureMaps();
                return;
            }

            wait.SpinOnce();
        }
    }

    private void MakeMaps(ParsedDocument document)
    {
        ref readonly ParsedMember level = ref document[parsedAt];
        int first = level.First;
        int end = first + level.Count;
        int leafEnd = document.LeafEnd(first, end);
        PropertyMap<SmartProperty<string>>? leaves = null;
        if (leafEnd > first)
        {
            leaves = new PropertyMap<SmartProperty<string>>(document.KeysOf(first, leafEnd, PropertyMap<SmartProperty<string>>.FirstKeysCount, false), leafEnd - first);
            SharedTexts.Place[] shared = SharedTexts.OfThisThread;
            for (int i = first; i < leafEnd; i++)
            {
                ref readonly ParsedMember member = ref document[i];
                leaves.AppendParsed(member.Key, new JsonProperty(member.TextOf(document, shared), member.Kind));
            }
        }

        PropertyMap<PropertyTree>? trees = null;
        if (end > leafEnd)
        {
            trees = new PropertyMap<PropertyTree>(document.KeysOf(leafEnd, end, PropertyMap<PropertyTree>.FirstKeysCount, true), end - leafEnd);
            for (int i = leafEnd; i < end; i++)
            {
                ref readonly ParsedMember member = ref document[i];
                var child = new PropertyTree { HasSequentialLayout = member.Kind == JsonObjectType.Array };
                if (member.Count > 0)
                {
                    child.SetParsed(document, i);
                }

                trees.AppendParsed(member.Key, child);
            }
        }

        properties = leaves;
        propertyTrees = trees;
    }

    private static bool SplitPath(string key, out string head, out string rest)
    {
        int slash = key.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            head = rest = string.Empty;
            return false;
        }

        head = key[..slash];
        rest = key[(slash + 1)..];
        return true;
    }

    private static bool CheckKey(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }

        return true;
    }
}
