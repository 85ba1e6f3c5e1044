namespace Maltrove;

/// <summary>
/// One member of a parsed level as read: where a subtree's members are, a leaf's own text (unescaped strings and the
/// literals), or for plain text the place of the leaf's text in the document.
/// </summary>
internal readonly struct ParsedMember
{
    private readonly object? value;
    private readonly int start;
    private readonly int length;

    /// <summary>A subtree: its own members are <paramref name="count"/> from <paramref name="first"/>, leaves first.</summary>
    public ParsedMember(string key, int first, int count, int leafCount, bool isArray)
    {
        Key = key;
        start = first;
        length = count;
        LeafCount = leafCount;
        Kind = isArray ? JsonObjectType.Array : JsonObjectType.Object;
    }

    public ParsedMember(string key, string text, JsonObjectType kind)
    {
        Key = key;
        value = text;
        Kind = kind;
    }

    public ParsedMember(string key, int start, int length, JsonObjectType kind)
    {
        Key = key;
        this.start = start;
        this.length = length;
        Kind = kind;
    }

    public string Key { get; }

    public JsonObjectType Kind { get; }

    public bool IsTree => Kind is JsonObjectType.Object or JsonObjectType.Array;

    public int First => start;

    public int Count => length;

    public int LeafCount { get; }

    /// <summary>The leaf's text, read out of the document it was parsed from when not kept.</summary>
    public ReadOnlySpan<char> TextIn(string source) => value is string own ? own : source.AsSpan(start, length);

    /// <summary>The leaf's text as a string of its own (short texts shared).</summary>
    public string TextOf(string source) => value as string ?? SharedTexts.Get(source.AsSpan(start, length));
}
