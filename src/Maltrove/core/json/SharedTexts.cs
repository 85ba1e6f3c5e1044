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
    // text met once costs one look, never a search.
    private const int Places = 1024;

    [ThreadStatic]
    private static string?[]? table;

    /// <summary>This thread's table, for <see cref="Get(ReadOnlySpan{char}, string?[])"/> in a loop.</summary>
    public static string?[] OfThisThread => table ??= new string?[Places];

    /// <summary>The shared string for a short text from <paramref name="shared"/>, this thread's table.</summary>
    public static string Get(ReadOnlySpan<char> text, string?[] shared)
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

        ref string? place = ref shared[(int)((hash ^ (hash >> 15)) & (Places - 1))];
        string? found = place;
        if (found is not null && text.SequenceEqual(found))
        {
            return found;
        }

        string made = text.ToString();
        place = made;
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
}
