using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Gloamery.Engine.Documents;

/// <summary>
/// Documents must be valid UTF-8. The JSON parser accepts bad bytes inside strings and keys and
/// fails only when the text is read, far from the document; this finds the first bad byte up front
/// and names the JSON path of the string that holds it.
/// </summary>
internal static class Utf8Text
{
    /// <summary>The offset of the first byte that is not valid UTF-8, or -1.</summary>
    public static int FirstInvalidByte(ReadOnlySpan<byte> utf8)
    {
        if (System.Text.Unicode.Utf8.IsValid(utf8))
        {
            return -1;
        }

        var offset = 0;
        while (offset < utf8.Length)
        {
            if (Rune.DecodeFromUtf8(utf8[offset..], out _, out var consumed) != OperationStatus.Done)
            {
                return offset;
            }

            offset += consumed;
        }

        return -1;
    }

    /// <summary>
    /// The JSON path of the value or key around <paramref name="offset"/> ("$.nodes[0].name"), as far
    /// as the text can be read up to it; "$" when it lies outside any value.
    /// </summary>
    public static string PathAt(ReadOnlySpan<byte> utf8, int offset)
    {
        // A frame per open object or array: the key or the index of the member being read.
        var frames = new List<(bool IsArray, int Index, string? Key)>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        string? pendingKey = null;
        var inKey = false;
        try
        {
            while (reader.Read() && reader.TokenStartIndex <= offset)
            {
                inKey = false;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        // The key's bytes may be the bad ones; keep it only when it reads.
                        pendingKey = FirstInvalidByte(reader.ValueSpan) < 0 ? Encoding.UTF8.GetString(reader.ValueSpan) : null;
                        inKey = true;
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        Enter(frames, ref pendingKey);
                        frames.Add((reader.TokenType == JsonTokenType.StartArray, -1, null));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    default:
                        Enter(frames, ref pendingKey);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The bad byte ended the reading; the path so far is where it lies.
        }

        var path = new StringBuilder("$");
        foreach (var (isArray, index, key) in frames)
        {
            if (isArray && index >= 0)
            {
                path.Append('[').Append(index).Append(']');
            }
            else if (!isArray && key is not null)
            {
                path.Append('.').Append(key);
            }
        }

        return inKey ? path + " (a key)" : path.ToString();
    }

    // A value starts in the innermost frame: the next index of an array, the pending key of an object.
    private static void Enter(List<(bool IsArray, int Index, string? Key)> frames, ref string? pendingKey)
    {
        if (frames.Count == 0)
        {
            return;
        }

        var top = frames[^1];
        frames[^1] = top.IsArray ? (true, top.Index + 1, null) : (false, -1, pendingKey);
        pendingKey = null;
    }
}
