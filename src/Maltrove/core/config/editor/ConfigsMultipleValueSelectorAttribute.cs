namespace Maltrove.Config;

/// <summary>Offers the values of several fields under several configuration paths (editing tools only).</summary>
public sealed class ConfigsMultipleValueSelectorAttribute(string[] paths, string[] fieldNames) : SelectorAttribute
{
    public IReadOnlyList<string> Paths { get; } = paths;

    public IReadOnlyList<string> FieldNames { get; } = fieldNames;
}
