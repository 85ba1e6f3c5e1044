using System.Text;
using System.Text.Json;

namespace Gloamery.Engine.Documents;

/// <summary>
/// The JSON parser accepts escapes that are no text (a lone surrogate such as "\udc00") in strings
/// and keys and throws only when such a string is read, without saying where. This finds the place,
/// so a file that holds one can be reported with its line and column.
/// </summary>
public static class JsonTextCheck
{
    /// <summary>
    /// "line L, column C" (both from 1; columns count UTF-8 bytes, as the parser's own errors do) of
    /// the first string or key that cannot be read as text; null when every one reads, or when the
    /// text stops being JSON before one is found (the parser reports that itself).
    /// </summary>
    public static string? FirstUnreadableString(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var utf8 = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
                {
                    continue;
                }

                try
                {
                    _ = reader.GetString();
                }
                catch (InvalidOperationException)
                {
                    return Position(utf8, (int)reader.TokenStartIndex);
                }
            }
        }
        catch (JsonException)
        {
            // Not JSON past this point; the parser's own error names that place.
        }

        return null;
    }

    /// <summary>
    /// "line L, column C" of the first lone surrogate held as a real character (which no file can
    /// hold, but a string made in memory can), counted as <see cref="FirstUnreadableString"/> counts;
    /// null when there is none. The JSON parser refuses such a string whole, without saying where.
    /// </summary>
    public static string? FirstLoneSurrogate(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        for (var i = 0; i < json.Length; i++)
        {
            if (char.IsHighSurrogate(json[i]) && i + 1 < json.Length && char.IsLowSurrogate(json[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(json[i]))
            {
                // Counted as the parser counts: the UTF-8 bytes of the text before it, in which there is none.
                var before = Encoding.UTF8.GetBytes(json, 0, i);
                return Position(before, before.Length);
            }
        }

        return null;
    }

    private static string Position(ReadOnlySpan<byte> utf8, int offset)
    {
        var before = utf8[..offset];
        var line = before.Count((byte)'\n') + 1;
        var column = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return $"line {line}, column {column}";
    }
}
