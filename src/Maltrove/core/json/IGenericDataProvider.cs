namespace Maltrove;

/// <summary>A holder of editor-side generic data trees, addressed by "/" paths.</summary>
public interface IGenericDataProvider
{
    /// <summary>The tree at the path; nothing at the first missing segment.</summary>
    PropertyTree? GetGenericData(string path);

    /// <summary>The tree at the path, creating the missing subtrees.</summary>
    PropertyTree GetOrCreateGenericData(string path);
}
