using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Maltrove.Utility;

namespace Maltrove.Serialization.Json;

/// <summary>Field rules, the number grammar and pretty printing of the framework JSON.</summary>
public static class JsonUtility
{
    private static readonly ConcurrentDictionary<Type, List<FieldInfo>> FieldsCache = new();

    /// <summary>
    /// The fields written and read for a type: instance fields of the type and its bases, except
    /// constants, delegates, fields marked not to be serialized and fields carrying any of the ignored
    /// attribute types. Non-public fields only when marked <see cref="SerializeToJsonAttribute"/>.
    /// </summary>
    public static List<FieldInfo> GetSerializableFields(Type type, IReadOnlyCollection<Type>? ignoredAttributeTypes = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (ignoredAttributeTypes is null || ignoredAttributeTypes.Count == 0)
        {
            return FieldsCache.GetOrAdd(type, static t => Collect(t, null));
        }

        return Collect(type, ignoredAttributeTypes);
    }

    /// <summary>
    /// The JSON number grammar: optional "-", "0" or a digit 1-9 followed by digits, optionally "."
    /// and digits, optionally "e"/"E", a sign and digits.
    /// </summary>
    public static bool IsValidJsonNumber(string? text) => text is not null && IsValidJsonNumber(text.AsSpan());

    public static bool IsValidJsonNumber(ReadOnlySpan<char> text)
    {
        int i = 0;
        int n = text.Length;
        if (n == 0)
        {
            return false;
        }

        if (text[0] == '-')
        {
            i++;
        }

        if (i >= n)
        {
            return false;
        }

        if (text[i] == '0')
        {
            i++;
        }
        else if (text[i] is >= '1' and <= '9')
        {
            while (i < n && char.IsAsciiDigit(text[i]))
            {
                i++;
            }
        }
        else
        {
            return false;
        }

        if (i < n && text[i] == '.')
        {
            i++;
            int digits = i;
            while (i < n && char.IsAsciiDigit(text[i]))
            {
                i++;
            }

            if (i == digits)
            {
                return false;
            }
        }

        if (i < n && (text[i] == 'e' || text[i] == 'E'))
        {
            i++;
            if (i < n && (text[i] == '+' || text[i] == '-'))
            {
                i++;
            }

            int digits = i;
            while (i < n && char.IsAsciiDigit(text[i]))
            {
                i++;
            }

            if (i == digits)
            {
                return false;
            }
        }

        return i == n;
    }

    /// <summary>
    /// Indents compact JSON with tabs: a line break after "{", "[" and ",", one space after ":",
    /// a line break before "}" and "]". Text inside string literals is copied unchanged.
    /// </summary>
    public static string PrettyPrintJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        var builder = new StringBuilder(text.Length * 2);
        int indent = 0;
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"' && !IsEscaped(text, i))
            {
                inString = !inString;
            }

            if (inString)
            {
                builder.Append(c);
                continue;
            }

            switch (c)
            {
                case '{':
                case '[':
                    builder.Append(c).Append('\n');
                    indent++;
                    builder.Append('\t', indent);
                    break;
                case '}':
                case ']':
                    builder.Append('\n');
                    indent = Math.Max(0, indent - 1);
                    builder.Append('\t', indent).Append(c);
                    break;
                case ',':
                    builder.Append(c).Append('\n').Append('\t', indent);
                    break;
                case ':':
                    builder.Append(": ");
                    break;
                default:
                    builder.Append(c);
                    break;
            }
        }

        return builder.ToString();
    }

    // A quote preceded by an odd number of backslashes is part of the string.
    private static bool IsEscaped(string text, int quote)
    {
        int count = 0;
        for (int i = quote - 1; i >= 0 && text[i] == '\\'; i--)
        {
            count++;
        }

        return (count & 1) == 1;
    }

    // The language's [NonSerialized] marker is still how plain classes say "not this field".
#pragma warning disable SYSLIB0050
    private static bool IsNonSerialized(FieldInfo field) => field.IsNotSerialized;
#pragma warning restore SYSLIB0050

    private static List<FieldInfo> Collect(Type type, IReadOnlyCollection<Type>? ignored)
    {
        var result = new List<FieldInfo>();
        foreach (FieldInfo field in ReflectionUtility.GetAllFieldsForType(type))
        {
            if (field.IsLiteral || field.IsStatic || typeof(Delegate).IsAssignableFrom(field.FieldType) || IsNonSerialized(field))
            {
                continue;
            }

            if (field.IsDefined(typeof(DontSerializeToJsonAttribute), true))
            {
                continue;
            }

            if (!field.IsPublic && !field.IsDefined(typeof(SerializeToJsonAttribute), true))
            {
                continue;
            }

            if (ignored is not null && ignored.Any(a => field.IsDefined(a, true)))
            {
                continue;
            }

            result.Add(field);
        }

        return result;
    }
}
