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

    public static string Get(ReadOnlySpan<char> text)
    {
        if (text.Length > MaxLength)
        {
            return text.ToString();
        }

        if (text.IsEmpty)
        {
            return string.Empty;
        }

        Dictionary<string, string> known = pool ??= new Dictionary<string, string>(StringComparer.Ordinal);
        Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup = known.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out string? found))
        {
            return found;
        }

        string made = text.ToString();
        if (known.Count < MaxCount)
        {
            known.Add(made, made);
        }

        return made;
    }
}
