/*
 * Turns property trees into JSON text without added whitespace, appending to a StringBuilder the
 * caller supplies. WriteTree handles one level: if the level comes as a parsed document,
 * WriteParsed walks its packed members recursively; if it is held in maps, WriteLeaves writes the
 * leaves and WriteTree calls itself for the subtrees. Keys and string values from both routes go
 * through AppendEscaped, so one escape set governs them all. That set is built once and is the
 * only state kept between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Text;

namespace Maltrove;

/// <summary>Compact JSON text of trees and the framework's string escaping.</summary>
internal static class JsonWriter
{
    // Trees made in code can be cyclic; stop long before the stack would.
    private const int MaxWriteDepth = 4096;

    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(BuildEscapeSet());

    public static void WriteTree(StringBuilder builder, PropertyTree tree, int depth)
    {
        // With a root at depth 0, depth 4096 is still written and 4097 throws. The builder then
        // keeps whatever was appended before the exception.
        if (depth > MaxWriteDepth)
        {
            throw new InvalidOperationException("The property tree is nested too deeply to be written; it probably contains itself.");
        }

        bool isArray = tree.HasSequentialLayout;
        builder.Append(isArray ? '[' : '{');
        bool first = true;
        ParsedDocument? parsed = tree.TakeParsed(out int parsedFirst, out int parsedCount);
        if (parsed is not null)
        {
            WriteParsed(builder, parsed, parsedFirst, parsedCount, isArray);
        }
        else if (tree.PropertiesOrNull is { } leaves)
        {
            WriteLeaves(builder, leaves, isArray, ref first);
        }

        // WriteParsed has already written a parsed level's subtrees, so only map levels get here.
        // The flag first carries over from the leaves, which puts a comma between the last leaf
        // and the first subtree.
        if (parsed is null && tree.PropertyTreesOrNull is { } subtrees)
        {
            foreach (KeyValuePair<string, PropertyTree> entry in subtrees)
            {
                if (!first)
                {
                    builder.Append(',');
                }

                first = false;
                if (!isArray)
                {
                    WriteKey(builder, entry.Key);
                }

                WriteTree(builder, entry.Value, depth + 1);
            }
        }

        builder.Append(isArray ? ']' : '}');
    }

    private static void WriteParsed(StringBuilder builder, ParsedDocument document, int first, int count, bool isArray)
    {
        for (int i = first; i < first + count; i++)
        {
            if (i > first)
            {
                builder.Append(',');
            }

            ref readonly ParsedMember member = ref document[i];
            if (!isArray)
            {
                WriteKey(builder, member.Key);
            }

            if (member.IsTree)
            {
                // The member's own kind decides its brackets and whether its children get keys;
                // First and Count point into the same document.
                bool innerArray = member.Kind == JsonObjectType.Array;
                builder.Append(innerArray ? '[' : '{');
                WriteParsed(builder, document, member.First, member.Count, innerArray);
                builder.Append(innerArray ? ']' : '}');
            }
            else if (member.Kind != JsonObjectType.String)
            {
                // Copied as spelled in the source text, so a number read as 1.50 is written as
                // 1.50.
                builder.Append(member.TextIn(document));
            }
            else
            {
                builder.Append('"');
                AppendEscaped(builder, member.TextIn(document));
                builder.Append('"');
            }
        }
    }

    private static void WriteLeaves(StringBuilder builder, PropertyMap<SmartProperty<string>> leaves, bool isArray, ref bool first)
    {
        foreach (KeyValuePair<string, SmartProperty<string>> entry in leaves)
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            if (!isArray)
            {
                WriteKey(builder, entry.Key);
            }

            SmartProperty<string> leaf = entry.Value;
            string? value = leaf.Value;
            if (value is null)
            {
                builder.Append("null");
            }
            else if (leaf is JsonProperty json && json.ObjectType != JsonObjectType.String)
            {
                // Goes out bare, so the value must already be valid JSON text. A number property
                // holding 12 gives 12, while a plain SmartProperty holding 12 gives "12".
                builder.Append(value);
            }
            else
            {
                builder.Append('"');
                AppendEscaped(builder, value);
                builder.Append('"');
            }
        }
    }

    /// <summary>
    /// Writes no comma; the caller puts one before every member but the first.
    /// </summary>
    public static void WriteKey(StringBuilder builder, string key)
    {
        builder.Append('"');
        AppendEscaped(builder, key);
        builder.Append("\":");
    }

    public static void AppendQuoted(StringBuilder builder, string text)
    {
        builder.Append('"');
        AppendEscaped(builder, text);
        builder.Append('"');
    }

    /// <summary>
    /// Adds no surrounding quotes. Null gives an empty string, and text with nothing to escape
    /// comes back as the same instance, without a builder.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        if (text.AsSpan().IndexOfAny(NeedsEscape) < 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        AppendEscaped(builder, text);
        return builder.ToString();
    }

    public static void AppendEscaped(StringBuilder builder, string text) => AppendEscaped(builder, text.AsSpan());

    /// <summary>
    /// Copies the run before each special character in one piece, then its escape, and goes on
    /// after it. For a, tab, b it appends a, then \t, and the last search finds nothing and appends
    /// b.
    /// </summary>
    public static void AppendEscaped(StringBuilder builder, ReadOnlySpan<char> text)
    {
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            int next = rest.IndexOfAny(NeedsEscape);
            if (next < 0)
            {
                builder.Append(rest);
                return;
            }

            builder.Append(rest[..next]);
            char c = rest[next];
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\b': builder.Append("\\b"); break;
                case '\t': builder.Append("\\t"); break;
                case '\n': builder.Append("\\n"); break;
                case '\f': builder.Append("\\f"); break;
                case '\r': builder.Append("\\r"); break;
                default:
                    builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }

            rest = rest[(next + 1)..];
        }
    }

    /// <summary>
    /// JSON itself demands escapes only for the quote, the backslash and 0x00 to 0x1F; dropping one
    /// of those would make the output invalid. Both ends of each range are included.
    /// </summary>
    private static string BuildEscapeSet()
    {
        var chars = new StringBuilder();
        chars.Append('"').Append('\\');
        void Range(int from, int to)
        {
            // The counter is an int because a char would wrap from 0xFFFF to 0 and the last range
            // would never end.
            for (int c = from; c <= to; c++)
            {
                chars.Append((char)c);
            }
        }

        Range(0x00, 0x1F);
        Range(0x7F, 0x9F);
        Range(0xAD, 0xAD);
        Range(0x600, 0x604);
        Range(0x70F, 0x70F);
        Range(0x17B4, 0x17B5);
        Range(0x200C, 0x200F);
        Range(0x2028, 0x202F);
        Range(0x2060, 0x206F);
        Range(0xFEFF, 0xFEFF);
        Range(0xFFF0, 0xFFFF);
        return chars.ToString();
    }
}
