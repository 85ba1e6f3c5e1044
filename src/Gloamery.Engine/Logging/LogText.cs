using System.Globalization;
using System.Text;

namespace Gloamery.Engine;

/// <summary>
/// The one form in which text from outside (remote values, server answers, file contents) enters a
/// log line: cut to a short prefix with its full length, and with backslashes and every control,
/// format and line-separator character escaped, so a value can neither flood the log nor forge a
/// line of it. The log sinks add a second guard of their own (<see cref="Line"/>): whatever reaches
/// them is written as one line of bounded length.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of outside text a log line shows.</summary>
    public const int DefaultLimit = 100;

    /// <summary>
    /// How many characters of an exception's message a log line shows: a parser's message quotes the
    /// input it stopped at and ends with the place, which a shorter cut would lose.
    /// </summary>
    public const int MessageLimit = 300;

    /// <summary>The longest entry a sink writes whole: room for a stack trace of our own, none for a flood.</summary>
    public const int LineLimit = 16_384;

    /// <summary>
    /// <paramref name="text"/> escaped; longer than <paramref name="limit"/> characters it is cut,
    /// marked "…" and followed by its length: <c>abc… (20971520 chars)</c>. Nothing gives
    /// <c>(none)</c>. The caller quotes it as its message does.
    /// </summary>
    public static string Outside(string? text, int limit = DefaultLimit) =>
        text is null ? "(none)" : Cut(text, limit, escapeBackslash: true);

    /// <summary>
    /// The message of an exception that outside input caused (a parser's, a converter's), as
    /// <see cref="Outside"/> shows it with room for the place at its end.
    /// </summary>
    public static string MessageOf(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return Outside(exception.Message, MessageLimit);
    }

    /// <summary>
    /// An exception that outside input caused, for one log line: its type and its message
    /// (<see cref="MessageOf"/>), never its stack trace. A reader stopped by a deeply nested document
    /// would otherwise write hundreds of lines of its own frames.
    /// </summary>
    public static string Failure(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return exception.GetType().FullName + ": " + MessageOf(exception);
    }

    /// <summary>
    /// The first <paramref name="shown"/> of <paramref name="items"/> (each already fit for a log line)
    /// joined by <paramref name="separator"/>, then how many were left out: <c>a, b and 4998 more</c>.
    /// </summary>
    public static string Some(IReadOnlyList<string> items, string separator, int shown = 10)
    {
        ArgumentNullException.ThrowIfNull(items);
        shown = Math.Max(1, shown);
        var joined = string.Join(separator, items.Take(shown));
        return items.Count > shown
            ? string.Create(CultureInfo.InvariantCulture, $"{joined} and {items.Count - shown} more")
            : joined;
    }

    /// <summary>
    /// One log entry as a sink writes it: on one line whatever it holds (line breaks, controls,
    /// separators and lone surrogates escaped as <see cref="Outside"/> escapes them) and cut past
    /// <paramref name="limit"/> characters with its length. Backslashes are left as they are, so an
    /// entry whose outside text is already escaped reads the same; a line break written by the code
    /// (a stack trace, a message of several parts) shows as <c>\n</c>.
    /// </summary>
    public static string Line(string? message, int limit = LineLimit) =>
        message is null ? "null" : Cut(message, limit, escapeBackslash: false);

    private static string Cut(string text, int limit, bool escapeBackslash)
    {
        limit = Math.Max(1, limit);
        return text.Length > limit
            ? string.Create(CultureInfo.InvariantCulture, $"{Escape(text.AsSpan(0, limit), escapeBackslash)}… ({text.Length} chars)")
            : Escape(text, escapeBackslash);
    }

    /// <summary>The characters of <paramref name="text"/> with backslashes and every unprintable one escaped.</summary>
    internal static string Escape(ReadOnlySpan<char> text) => Escape(text, escapeBackslash: true);

    private static string Escape(ReadOnlySpan<char> text, bool escapeBackslash)
    {
        var clean = true;
        for (var i = 0; i < text.Length && clean; i++)
        {
            clean = !NeedsEscape(text, i, escapeBackslash);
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
                '\\' when escapeBackslash => builder.Append(@"\\"),
                '\n' => builder.Append(@"\n"),
                '\r' => builder.Append(@"\r"),
                '\t' => builder.Append(@"\t"),
                '\0' => builder.Append(@"\0"),
                _ when NeedsEscape(text, i, escapeBackslash) => builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
                _ => builder.Append(c),
            };
        }

        return builder.ToString();
    }

    private static bool NeedsEscape(ReadOnlySpan<char> text, int i, bool escapeBackslash)
    {
        var c = text[i];
        if (c == '\\')
        {
            return escapeBackslash;
        }

        if (c is >= ' ' and < '\u007f')
        {
            return false;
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
