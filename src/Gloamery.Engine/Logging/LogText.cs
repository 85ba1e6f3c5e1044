using System.Globalization;
using System.Text;

namespace Gloamery.Engine;

/// <summary>
/// The one form in which text from outside (remote values, server answers, file contents) enters a
/// log line: cut to a short prefix with its full length, and with backslashes and every control,
/// format and line-separator character escaped, so a value can neither flood the log nor forge a
/// line of it.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of outside text a log line shows.</summary>
    public const int DefaultLimit = 100;

    /// <summary>
    /// <paramref name="text"/> escaped; longer than <paramref name="limit"/> characters it is cut,
    /// marked "…" and followed by its length: <c>abc… (20971520 chars)</c>. Nothing gives
    /// <c>(none)</c>. The caller quotes it as its message does.
    /// </summary>
    public static string Outside(string? text, int limit = DefaultLimit)
    {
        if (text is null)
        {
            return "(none)";
        }

        limit = Math.Max(1, limit);
        return text.Length > limit
            ? string.Create(CultureInfo.InvariantCulture, $"{Escape(text.AsSpan(0, limit))}… ({text.Length} chars)")
            : Escape(text);
    }

    /// <summary>The characters of <paramref name="text"/> with backslashes and every unprintable one escaped.</summary>
    internal static string Escape(ReadOnlySpan<char> text)
    {
        var clean = true;
        for (var i = 0; i < text.Length && clean; i++)
        {
            clean = !NeedsEscape(text, i);
        }

        if (clean)
        {
            return text.ToString();
        }

        var builder = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
                continue;
            }

            _ = c switch
            {
                '\\' => builder.Append(@"\\"),
                '\n' => builder.Append(@"\n"),
                '\r' => builder.Append(@"\r"),
                '\t' => builder.Append(@"\t"),
                '\0' => builder.Append(@"\0"),
                _ when NeedsEscape(text, i) => builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
                _ => builder.Append(c),
            };
        }

        return builder.ToString();
    }

    private static bool NeedsEscape(ReadOnlySpan<char> text, int i)
    {
        var c = text[i];
        if (c == '\\')
        {
            return true;
        }

        if (char.IsHighSurrogate(c))
        {
            return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        }

        if (char.IsLowSurrogate(c))
        {
            return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        }

        // Controls, C1 controls, line and paragraph separators, and format characters (direction overrides).
        return char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format;
    }
}
