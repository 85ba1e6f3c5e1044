namespace Maltrove;

/// <summary>One member of a parsed level as read: a leaf's text and kind, or a subtree.</summary>
internal readonly struct ParsedMember(string key, string? text, JsonObjectType kind, PropertyTree? tree)
{
    public string Key { get; } = key;

    public string? Text { get; } = text;

    public JsonObjectType Kind { get; } = kind;

    public PropertyTree? Tree { get; } = tree;
}
