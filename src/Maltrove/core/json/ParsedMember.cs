namespace Maltrove;

/// <summary>
/// One member of a parsed level as read: where a subtree's members are, or where a leaf's text is
/// in the document (true, false and null are known by their kind), or for a string with escapes
/// the place of its own text among the document's. 16 bytes, a large document has many: its key
/// and one word holding the kind, a place and a length (a string is shorter than 2^30 characters,
/// so each fits in 30 bits).
/// </summary>
internal readonly struct ParsedMember
{
    private const int KindBits = 4;
    private const int PlaceBits = 30;
    private const ulong KindMask = (1UL << KindBits) - 1;
    private const ulong PlaceMask = (1UL << PlaceBits) - 1;

    // The kind of a leaf whose text is the document's own text number `place` (it had escapes).
    private const ulong OwnText = 15;

    // The kind (a JsonObjectType, or OwnText), then the place (a leaf's start in the text, a
    // subtree's first member, an own text's number), then the length (a leaf's, or a subtree's count).
    private readonly ulong packed;

    /// <summary>A subtree: its own members are <paramref name="count"/> from <paramref name="first"/>, leaves first.</summary>
    public ParsedMember(string key, int first, int count, bool isArray)
        : this(key, (ulong)(isArray ? JsonObjectType.Array : JsonObjectType.Object), first, count)
    {
    }

    /// <summary>A leaf whose text is in the document.</summary>
    public ParsedMember(string key, int start, int length, JsonObjectType kind)
        : this(key, (ulong)kind, start, length)
    {
    }

    /// <summary>A leaf whose text is the document's own text number <paramref name="ownText"/> (it had escapes).</summary>
    public ParsedMember(string key, int ownText)
        : this(key, OwnText, ownText, 0)
    {
    }

    private ParsedMember(string key, ulong kind, int place, int length)
    {
        Key = key;
        packed = kind | ((ulong)(uint)place << KindBits) | ((ulong)(uint)length << (KindBits + PlaceBits));
    }

    public string Key { get; }

    public JsonObjectType Kind => (packed & KindMask) == OwnText ? JsonObjectType.String : (JsonObjectType)(packed & KindMask);

    public bool IsTree => (packed & KindMask) is (ulong)JsonObjectType.Object or (ulong)JsonObjectType.Array;

    public int First => Place;

    public int Count => Length;

    private int Place => (int)((packed >> KindBits) & PlaceMask);

    private int Length => (int)(packed >> (KindBits + PlaceBits));

    /// <summary>The leaf's text as it is in the document (a string's without its quotes and unescaped).</summary>
    public ReadOnlySpan<char> TextIn(ParsedDocument document) =>
        (packed & KindMask) == OwnText ? document.OwnTexts[Place] : document.Text.AsSpan(Place, Length);

    /// <summary>The leaf's text as a string of its own (short texts shared through <paramref name="shared"/>).</summary>
    public string TextOf(ParsedDocument document, SharedTexts.Place[] shared)
    {
        switch ((JsonObjectType)(packed & KindMask))
        {
            case (JsonObjectType)OwnText:
                return document.OwnTexts[Place];
            case JsonObjectType.Null:
                return "null";
            case JsonObjectType.Boolean:
                return document.Text[Place] == 't' ? "true" : "false";
            default:
                return SharedTexts.Get(document.Text.AsSpan(Place, Length), shared);
        }
    }
}
