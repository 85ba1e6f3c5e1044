namespace Maltrove;

/// <summary>
/// One string per distinct short leaf text per thread ("portrait", "a", small numbers): leaf texts
/// repeat across the records of a document and across documents of one shape.
/// </summary>
internal static class SharedTexts
{
    private const int MaxLength = 16;

    // Places in a thread's table of leaf texts: a text goes to the place its hash names, replacing
    // whatever text was there, so the texts of the document being read displace older ones and a
    // text met once costs one look, never a search. Each place keeps its text's hash beside it, so a
    // look at a place holding another text reads only the place, not that text (most texts of a
    // large document are met once, and the text a place holds is seldom in the cache any more).
    private const int Places = 1024;

    [ThreadStatic]
    private static Place[]? table;

    /// <summary>This thread's table, for <see cref="Get(ReadOnlySpan{char}, Place[])"/> in a loop.</summary>
    public static Place[] OfThisThread => table ??= new Place[Places];

    /// <summary>The shared string for a short text from <paramref name="shared"/>, this thread's table.</summary>
    public static string Get(ReadOnlySpan<char> text, Place[] shared)
    {
        if (text.Length > MaxLength)
        {
            return text.ToString();
        }

        if (text.IsEmpty)
        {
            return string.Empty;
        }

        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 16777619;
        }

        ref Place place = ref shared[(int)((hash ^ (hash >> 15)) & (Places - 1))];
        if (place.Hash == hash && place.Text is { } found && text.SequenceEqual(found))
        {
            return found;
        }

        string made = text.ToString();
        place.Text = made;
        place.Hash = hash;
        return made;
    }

    /// <summary>The string of <paramref name="pool"/> equal to <paramref name="text"/>, made and kept (while the pool holds fewer than <paramref name="maxCount"/>) when there is none.</summary>
    public static string From(Dictionary<string, string> pool, ReadOnlySpan<char> text, int maxCount)
    {
        Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup = pool.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out string? found))
        {
            return found;
        }

        string made = text.ToString();
        if (pool.Count < maxCount)
        {
            pool.Add(made, made);
        }

        return made;
    }

    /// <summary>One place of a thread's table: a text and its hash.</summary>
    internal struct Place
    {
        public string? Text;
        public uint Hash;
    }
}
