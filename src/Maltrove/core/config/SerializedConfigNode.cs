/*
 * Keeps a tree of generic data in two forms: the JSON text that gets stored and a PropertyTree
 * parsed from it on demand. Callers reach subtrees by slash-separated paths and edit them in
 * place, so they must call MarkDirty afterwards. Only then does OnWillSerialize, through
 * UpdateIfDirty, write the tree back over the text.
 */
namespace Maltrove.Config;

/// <summary>A node that also carries editor-side generic data as JSON text.</summary>
public abstract class SerializedConfigNode : ConfigNode, IGenericDataProvider
{
    public string serializedGenericData = string.Empty;

    [Maltrove.Serialization.Json.DontSerializeToJson]
    public PropertyTree? genericData;

    [Maltrove.Serialization.Json.DontSerializeToJson]
    public bool isDirty;

    /// <summary>The generic data, parsed from the text on first use.</summary>
    public PropertyTree GenericData => genericData ??= string.IsNullOrEmpty(serializedGenericData)
        ? new PropertyTree()
        : Json.GetPropertyTreeFromJson(serializedGenericData);

    /// <summary>
    /// An empty path, or one of only slashes, gives the root, and "a//b" reads like "a/b". The
    /// first missing segment ends the walk with null and creates nothing.
    /// </summary>
    public PropertyTree? GetGenericData(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        PropertyTree? tree = GenericData;
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tree is null || !tree.PropertyTrees.TryGetValue(segment, out tree))
            {
                return null;
            }
        }

        return tree;
    }

    public PropertyTree GetOrCreateGenericData(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        PropertyTree tree = GenericData;
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!tree.PropertyTrees.TryGetValue(segment, out PropertyTree? next))
            {
                next = new PropertyTree();
                tree.PropertyTrees.Add(segment, next);
            }

            tree = next;
        }

        return tree;
    }

    public void MarkDirty()
    {
        isDirty = true;
        isUpToDateWithConfig = false;
    }

    /// <summary>Writes the generic data back into the text when it changed.</summary>
    public void UpdateIfDirty()
    {
        if (!isDirty)
        {
            return;
        }

        // Rebuilds the whole text from the tree, so text assigned after the tree was parsed is
        // overwritten.
        serializedGenericData = Json.GetJsonFromPropertyTree(GenericData);
        isDirty = false;
    }

    public override void OnWillSerialize() => UpdateIfDirty();
}
