using System.Globalization;

namespace BraskTools.Extentions;

/// <summary>Integer texts: short counters and ordinals.</summary>
public static class IntegerExtensions
{
    /// <summary>
    /// A short counter text: up to three digits as they are, else the leading digits, one more digit
    /// after a point, and K, M, B, T or Q (digits are cut, never rounded: 1999 → 1.9K). A negative
    /// number keeps its sign in front of the short form of its digits.
    /// </summary>
    public static string LargeIntToString(this int value) => ShortDigits(((long)value).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The sum held at the ends of the int range rather than wrapping round them: coins at the top
    /// of the range that earn more stay at the top instead of turning into a large debt.
    /// </summary>
    public static int PlusHeld(this int value, int amount) =>
        (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>The number followed by "st", "nd", "rd" or "th" (11, 12 and 13 take "th").</summary>
    public static string GetOrdinalSuffix(this int num)
    {
        var s = num.ToString(CultureInfo.InvariantCulture);
        if (s.EndsWith("11", StringComparison.Ordinal) || s.EndsWith("12", StringComparison.Ordinal) || s.EndsWith("13", StringComparison.Ordinal))
        {
            return s + "th";
        }

        return s[^1] switch
        {
            '1' => s + "st",
            '2' => s + "nd",
            '3' => s + "rd",
            _ => s + "th",
        };
    }

    /// <summary>The short form of an integer text (optionally signed).</summary>
    internal static string ShortDigits(string text)
    {
        var sign = string.Empty;
        var digits = text;
        if (digits.StartsWith('-'))
        {
            // The sign is not a digit: counting it would move the point (-100 would read "-.1K").
            sign = "-";
            digits = digits[1..];
        }

        var length = digits.Length;
        if (length < 4)
        {
            return text;
        }

        var (suffix, cut) = length switch
        {
            > 15 => ("Q", 15),
            >= 13 => ("T", 12),
            >= 10 => ("B", 9),
            >= 7 => ("M", 6),
            _ => ("K", 3),
        };

        var head = length - cut;
        return sign + digits[..head] + "." + digits[head] + suffix;
    }
}
