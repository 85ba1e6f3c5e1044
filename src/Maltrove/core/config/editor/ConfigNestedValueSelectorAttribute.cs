namespace Maltrove.Config;

/// <summary>Offers the nested values of a field under a configuration path (editing tools only).</summary>
public sealed class ConfigNestedValueSelectorAttribute(string path, string fieldName, bool onlyLeaves = false) : SelectorAttribute
{
    public string Path { get; } = path;

    public string FieldName { get; } = fieldName;

    public bool OnlyLeaves { get; } = onlyLeaves;
}
