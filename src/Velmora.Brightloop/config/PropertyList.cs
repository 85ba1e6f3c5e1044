using System.Globalization;

namespace Velmora.Brightloop;

/// <summary>
/// Reads XML property lists: dict (ordered, text keys), array, string, integer, real, true, false,
/// date and data. The document type declaration is skipped, never resolved (no outside files or
/// entity expansion). Malformed input, values nested deeper than <see cref="MaxNesting"/> and
/// anything after the closing &lt;/plist&gt; are a <see cref="FormatException"/> naming what was wrong.
/// </summary>
public static class PropertyList
{
    /// <summary>How deep dicts and arrays may nest (the root value is level 1); deeper lists would exhaust the stack.</summary>
    public const int MaxNesting = 64;

    private const long MaxCharacters = 4 * 1024 * 1024;

    /// <summary>The root value: a <see cref="Dictionary{TKey,TValue}"/> of text to value, a list, text, long, double, bool, <see cref="DateTime"/> or byte array.</summary>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxCharacters)
        {
            throw new FormatException($"the list is longer than {MaxCharacters} characters");
        }

        var reader = new PropertyListReader(text);
        reader.SkipProlog();
        var root = reader.ReadStartTag(out var empty);
        if (root != "plist")
        {
            throw new FormatException($"the root element is <{root}>, not <plist>");
        }

        object? value = null;
        if (!empty)
        {
            reader.ExpectNoText();
            if (!reader.AtEndTag)
            {
                value = ReadValue(reader, 1);
                reader.ExpectNoText();
                if (!reader.AtEndTag)
                {
                    throw new FormatException("<plist> holds more than one value");
                }
            }

            reader.ReadEndTag("plist");
        }

        reader.SkipMisc();
        if (!reader.AtEnd)
        {
            throw new FormatException($"'{reader.Preview()}' follows </plist>; a property list has one root");
        }

        return value;
    }

    /// <summary>A value's text form, as the SDK reads parameters: "TRUE"/"FALSE" stay as written, numbers in the invariant culture.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        bool b => b ? "True" : "False",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        DateTime t => t.ToString("O", CultureInfo.InvariantCulture),
        byte[] bytes => Convert.ToBase64String(bytes),
        _ => value.ToString() ?? string.Empty,
    };

    // Reads the value the reader stands before and the value's end tag.
    private static object? ReadValue(PropertyListReader reader, int depth)
    {
        reader.ExpectNoText();
        var name = reader.ReadStartTag(out var empty);
        switch (name)
        {
            case "dict" or "array" when depth > MaxNesting:
                throw new FormatException($"<{name}> is nested deeper than {MaxNesting} levels");
            case "dict":
                return ReadDict(reader, depth, empty);
            case "array":
                return ReadArray(reader, depth, empty);
            case "true":
            case "false":
                if (reader.ReadTextContent(name, empty).Any(c => !char.IsWhiteSpace(c)))
                {
                    throw new FormatException($"<{name}> holds text; a boolean is empty");
                }

                return name == "true";
            case "string":
                return reader.ReadTextContent(name, empty);
            case "integer":
                var integer = reader.ReadTextContent(name, empty).Trim();
                return long.TryParse(integer, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)
                    ? l
                    : throw new FormatException($"<integer> '{integer}' is not a whole number");
            case "real":
                var real = reader.ReadTextContent(name, empty).Trim();
                return double.TryParse(real, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                    ? d
                    : throw new FormatException($"<real> '{real}' is not a number");
            case "date":
                var date = reader.ReadTextContent(name, empty).Trim();
                return DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
                    ? t
                    : throw new FormatException($"<date> '{date}' is not a date");
            case "data":
                var data = reader.ReadTextContent(name, empty);
                try
                {
                    return Convert.FromBase64String(string.Concat(data.Where(c => !char.IsWhiteSpace(c))));
                }
                catch (FormatException e)
                {
                    throw new FormatException("<data> is not base 64", e);
                }

            default:
                throw new FormatException($"<{name}> is not a property-list value");
        }
    }

    private static Dictionary<string, object?> ReadDict(PropertyListReader reader, int depth, bool empty)
    {
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (empty)
        {
            return dict;
        }

        while (true)
        {
            reader.ExpectNoText();
            if (reader.AtEndTag)
            {
                reader.ReadEndTag("dict");
                return dict;
            }

            var tag = reader.ReadStartTag(out var emptyKey);
            if (tag != "key")
            {
                throw new FormatException($"<dict> holds <{tag}> where a <key> belongs");
            }

            var key = reader.ReadTextContent(tag, emptyKey);
            reader.ExpectNoText();
            if (reader.AtEndTag)
            {
                throw new FormatException($"the key '{key}' has no value");
            }

            if (!dict.TryAdd(key, ReadValue(reader, depth + 1)))
            {
                throw new FormatException($"the key '{key}' appears twice");
            }
        }
    }

    private static List<object?> ReadArray(PropertyListReader reader, int depth, bool empty)
    {
        var list = new List<object?>();
        if (empty)
        {
            return list;
        }

        while (true)
        {
            reader.ExpectNoText();
            if (reader.AtEndTag)
            {
                reader.ReadEndTag("array");
                return list;
            }

            list.Add(ReadValue(reader, depth + 1));
        }
    }
}
