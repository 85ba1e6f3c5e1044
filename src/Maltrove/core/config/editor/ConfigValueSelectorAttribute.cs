namespace Maltrove.Config;

/// <summary>Offers the values of one field found under a configuration path (editing tools only).</summary>
public sealed class ConfigValueSelectorAttribute(string path, string fieldName) : SelectorAttribute
{
    public string Path { get; } = path;

    public string FieldName { get; } = fieldName;
}
