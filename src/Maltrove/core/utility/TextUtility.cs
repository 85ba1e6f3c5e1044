/*
 * Changes the case of text for a given culture and detects right-to-left letters. ToCase picks the
 * conversion from a TextCaseFormat and hands sentence case to ToSentenceCase, which works piece by
 * piece between delimiters. IsAnyCharacterRightToLeft walks the text by code point and asks
 * IsRightToLeft about each until one matches. The methods share no state, and a null culture means
 * the current culture at the time of the call.
 */
using System.Globalization;
using System.Text;

namespace Maltrove.Utility;

/// <summary>Text casing and right-to-left detection.</summary>
public static class TextUtility
{
    public static string ToCase(string item, TextCaseFormat format) => ToCase(item, format, null);

    public static string ToCase(string item, TextCaseFormat format, CultureInfo? culture)
    {
        ArgumentNullException.ThrowIfNull(item);
        // The culture changes the result: under Turkish rules "i" becomes a dotted capital İ
        // rather than "I".
        culture ??= CultureInfo.CurrentCulture;
        // Title case lowers the text first because ToTitleCase leaves words written wholly in
        // capitals alone; "HELLO world" thus becomes "Hello World".
        return format switch
        {
            TextCaseFormat.Raw => item,
            TextCaseFormat.UpperCase => item.ToUpper(culture),
            TextCaseFormat.LowerCase => item.ToLower(culture),
            TextCaseFormat.SentenceCase => ToSentenceCase(item, ".", culture),
            TextCaseFormat.TitleCase => culture.TextInfo.ToTitleCase(item.ToLower(culture)),
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unsupported TextCaseFormat"),
        };
    }

    public static string ToSentenceCase(string item) => ToSentenceCase(item, ".", CultureInfo.CurrentCulture);

    /// <summary>Each piece between delimiters keeps its leading white space, gets an upper-case first letter and lower case after it.</summary>
    public static string ToSentenceCase(string item, string delimiter, CultureInfo? culture)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentException.ThrowIfNullOrEmpty(delimiter);
        if (item.Length == 0)
        {
            return item;
        }

        culture ??= CultureInfo.CurrentCulture;
        // White space around the whole text is dropped here, so only white space that follows an
        // inner delimiter survives.
        string trimmed = item.Trim();
        bool endsWithDelimiter = trimmed.EndsWith(delimiter, StringComparison.Ordinal);
        string[] pieces = trimmed.Split(delimiter);
        // With ".", "hello. world." splits into "hello", " world" and an empty last piece. Leaving
        // that piece out gives a count of 2, and the loop puts the final delimiter back, giving
        // "Hello. World."; counting it would add a second full stop.
        int count = endsWithDelimiter ? pieces.Length - 1 : pieces.Length;
        var builder = new StringBuilder(trimmed.Length);
        for (int i = 0; i < count; i++)
        {
            string piece = pieces[i];
            int start = 0;
            while (start < piece.Length && char.IsWhiteSpace(piece[start]))
            {
                start++;
            }

            builder.Append(piece, 0, start);
            // A piece that is empty or only white space has no letter to raise, and indexing it at
            // start would run past its end.
            if (start < piece.Length)
            {
                builder.Append(char.ToUpper(piece[start], culture));
                builder.Append(piece[(start + 1)..].ToLower(culture));
            }

            if (i < count - 1 || endsWithDelimiter)
            {
                builder.Append(delimiter);
            }
        }

        return builder.ToString();
    }

    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat) =>
        ToCase(text, caseFormat);

    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat, CultureInfo? cultureInfo) =>
        ToCase(text, caseFormat, cultureInfo);

    /// <summary>Whether any code point is a right-to-left letter (bidirectional class R or AL) or the right-to-left mark.</summary>
    public static bool IsAnyCharacterRightToLeft(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            for (int i = 0; i < text.Length; i++)
            {
                int codePoint = char.ConvertToUtf32(text, i);
                // A code point above 0xFFFF takes two chars. Without the extra step the next pass
                // would start on the low surrogate, and ConvertToUtf32 would throw on valid text.
                if (codePoint > 0xFFFF)
                {
                    i++;
                }

                if (IsRightToLeft(codePoint))
                {
                    return true;
                }
            }
        }
        catch (ArgumentException e)
        {
            // An unpaired surrogate leads here. The dump lists each UTF-16 unit in hex, since such
            // text may not print readably.
            string dump = string.Join(" ", text.Select(c => ((int)c).ToString("X", CultureInfo.InvariantCulture)));
            Exceptions.Throw(new InvalidOperationException(
                "Exception in Right-To-Left text validation.\nOriginal string:\n" + text + "\nHex string dump:\n" + dump + "\nInner exception:\n" + e.Message, e));
        }

        return false;
    }

    // Strong right-to-left letters: the blocks of the right-to-left scripts, without their marks,
    // digits and format characters (those are weak or neutral).
    private static bool IsRightToLeft(int codePoint)
    {
        // These two marks are format characters, which the category test below rejects, so they
        // must be accepted before it.
        if (codePoint == 0x200F || codePoint == 0x061C)
        {
            return true;
        }

        bool inBlock = codePoint is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF)
            or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF);
        if (!inBlock)
        {
            return false;
        }

        // For example, 0x05D0 is a Hebrew letter and passes, while 0x0660, an Arabic-Indic digit
        // in the same range, is a decimal digit and does not.
        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        return category is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned);
    }
}
