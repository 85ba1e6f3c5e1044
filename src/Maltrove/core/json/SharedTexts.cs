namespace Maltrove;

/// <summary>
/// One string per distinct short leaf text per thread ("portrait", "a", small numbers): leaf texts
/// repeat across the records of a document and across documents of one shape.
/// </summary>
internal static class SharedTexts
{
    private const int MaxLength = 16;
    private const int MaxCount = 1024;

    [ThreadStatic]
    private static Dictionary<string, string>? pool;

    /// <summary>This thread's pool, for <see cref="Get(ReadOnlySpan{char}, Dictionary{string, string})"/> in a loop.</summary>
    public static Dictionary<string, string> OfThisThread => pool ??= new Dictionary<string, string>(StringComparer.Ordinal);

    public static string Get(ReadOnlySpan<char> text) => Get(text, OfThisThread);

    /// <summary>The shared string for a short text from <paramref name="shared"/>, this thread's pool.</summary>
    public static string Get(ReadOnlySpan<char> text, Dictionary<string, string> shared)
    {
        if (text.Length > MaxLength)
        {
            return text.ToString();
        }

        if (text.IsEmpty)
        {
            return string.Empty;
        }

        return From(shared, text, MaxCount);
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
