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

    private static string Position(ReadOnlySpan<byte> utf8, int offset)
    {
        var before = utf8[..offset];
        var line = before.Count((byte)'\n') + 1;
        var column = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return $"line {line}, column {column}";
    }
}
