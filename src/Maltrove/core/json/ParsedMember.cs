namespace Maltrove;

/// <summary>
/// One member of a parsed level as read: where a subtree's members are, or where a leaf's text is
/// in the document (true, false and null are known by their kind), or for a string with escapes
/// the place of its own text among the document's. 24 bytes, a large document has many.
/// </summary>
internal readonly struct ParsedMember
{
    // A length of OwnText marks a leaf whose text is the document's own text number `start`.
    private const int OwnText = -1;

    private readonly int start;
    private readonly int length;
    private readonly int leafCount;

    /// <summary>A subtree: its own members are <paramref name="count"/> from <paramref name="first"/>, leaves first.</summary>
    public ParsedMember(string key, int first, int count, int leafCount, bool isArray)
    {
        Key = key;
        start = first;
        length = count;
        this.leafCount = leafCount;
        Kind = isArray ? JsonObjectType.Array : JsonObjectType.Object;
    }

    /// <summary>A leaf whose text is in the document.</summary>
    public ParsedMember(string key, int start, int length, JsonObjectType kind)
    {
        Key = key;
        this.start = start;
        this.length = length;
        Kind = kind;
    }

    /// <summary>A leaf whose text is the document's own text number <paramref name="ownText"/> (it had escapes).</summary>
    public ParsedMember(string key, int ownText)
    {
        Key = key;
        start = ownText;
        length = OwnText;
        Kind = JsonObjectType.String;
    }

    public string Key { get; }

    public JsonObjectType Kind { get; }

    public bool IsTree => Kind is JsonObjectType.Object or JsonObjectType.Array;

    public int First => start;

    public int Count => length;

    public int LeafCount => leafCount;

    /// <summary>The leaf's text as it is in the document (a string's without its quotes and unescaped).</summary>
    public ReadOnlySpan<char> TextIn(ParsedDocument document) =>
        length == OwnText ? document.OwnTexts[start] : document.Text.AsSpan(start, length);

    /// <summary>The leaf's text as a string of its own (short texts shared through <paramref name="shared"/>).</summary>
    public string TextOf(ParsedDocument document, SharedTexts.Place[] shared)
    {
        if (length == OwnText)
        {
            return document.OwnTexts[start];
        }

        return Kind switch
        {
            JsonObjectType.Null => "null",
            JsonObjectType.Boolean => document.Text[start] == 't' ? "true" : "false",
            _ => SharedTexts.Get(document.Text.AsSpan(start, length), shared),
        };
    }
}
