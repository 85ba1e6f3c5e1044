using System.Globalization;
using System.Xml;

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
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
            MaxCharactersInDocument = MaxCharacters,
        };

        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "plist")
            {
                throw new FormatException($"the root element is <{reader.Name}>, not <plist>");
            }

            if (reader.IsEmptyElement)
            {
                return null;
            }

            reader.Read();
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                return null;
            }

            var value = ReadValue(reader, 1);
            if (reader.NodeType != XmlNodeType.EndElement || reader.Name != "plist")
            {
                throw new FormatException("<plist> holds more than one value");
            }

            if (reader.Read())
            {
                throw new FormatException($"{reader.NodeType} '{reader.Name}' follows </plist>; a property list has one root");
            }

            return value;
        }
        catch (XmlException e)
        {
            throw new FormatException($"not well-formed XML ({e.Message})", e);
        }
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

    // Reads the value the reader stands on and leaves the reader on the node after it.
    private static object? ReadValue(XmlReader reader, int depth)
    {
        if (reader.NodeType != XmlNodeType.Element)
        {
            throw new FormatException($"a value was expected, found {reader.NodeType} '{reader.Value}'");
        }

        var name = reader.Name;
        switch (name)
        {
            case "dict" or "array" when depth > MaxNesting:
                throw new FormatException($"<{name}> is nested deeper than {MaxNesting} levels");
            case "dict":
                return ReadDict(reader, depth);
            case "array":
                return ReadArray(reader, depth);
            case "true":
            case "false":
                SkipEmpty(reader);
                return name == "true";
            case "string":
                return reader.ReadElementContentAsString();
            case "integer":
                var integer = reader.ReadElementContentAsString().Trim();
                return long.TryParse(integer, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)
                    ? l
                    : throw new FormatException($"<integer> '{integer}' is not a whole number");
            case "real":
                var real = reader.ReadElementContentAsString().Trim();
                return double.TryParse(real, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                    ? d
                    : throw new FormatException($"<real> '{real}' is not a number");
            case "date":
                var date = reader.ReadElementContentAsString().Trim();
                return DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
                    ? t
                    : throw new FormatException($"<date> '{date}' is not a date");
            case "data":
                var data = reader.ReadElementContentAsString();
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

    private static Dictionary<string, object?> ReadDict(XmlReader reader, int depth)
    {
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return dict;
        }

        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "key")
            {
                throw new FormatException($"<dict> holds <{reader.Name}> where a <key> belongs");
            }

            var key = reader.ReadElementContentAsString();
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                throw new FormatException($"the key '{key}' has no value");
            }

            if (!dict.TryAdd(key, ReadValue(reader, depth + 1)))
            {
                throw new FormatException($"the key '{key}' appears twice");
            }
        }

        reader.Read();
        return dict;
    }

    private static List<object?> ReadArray(XmlReader reader, int depth)
    {
        var list = new List<object?>();
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return list;
        }

        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            list.Add(ReadValue(reader, depth + 1));
        }

        reader.Read();
        return list;
    }

    private static void SkipEmpty(XmlReader reader)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }

        reader.Read();
        if (reader.NodeType != XmlNodeType.EndElement)
        {
            throw new FormatException($"<{reader.Name}> inside a boolean");
        }

        reader.Read();
    }
}
