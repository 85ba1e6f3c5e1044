/*
 * Checks how LogText.Outside makes text from outside fit for a log line: null gets a marker,
 * breaks, controls and backslashes are escaped, and long text is cut to a prefix followed by its
 * full length. The table covers the ordinary cases, while lone surrogates and a very large value
 * have tests of their own.
 */
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Logging;

public sealed class LogTextTests
{
    public static TheoryData<string, string?, string> Cases => new()
    {
        // what, outside text, as the log shows it
        { "plain", "true", "true" },
        { "nothing", null, "(none)" },
        { "empty", "", "" },
        { "line breaks that would start a forged line", "1\n[Error] forged\r\n", @"1\n[Error] forged\r\n" },
        { "NUL, tab, escape, delete", "a\0b\tc\u001bd\u007f", @"a\0b\tc\u001bd\u007f" },
        { "backslash stays readable", @"C:\temp\n", @"C:\\temp\\n" },
        { "C1 control, line separators, a direction override", "a\u0085b\u2028c\u2029d\u202Ee", @"a\u0085b\u2028c\u2029d\u202ee" },
        { "letters and a whole surrogate pair stay", "Zoë 👻", "Zoë 👻" },
        { "exactly the limit", new string('a', LogText.DefaultLimit), new string('a', LogText.DefaultLimit) },
        { "one past the limit", new string('a', LogText.DefaultLimit + 1), new string('a', LogText.DefaultLimit) + $"… ({LogText.DefaultLimit + 1} chars)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Outside_text_is_escaped_and_cut_to_a_prefix_with_its_length(string what, string? text, string expected) =>
        Assert.True(expected == LogText.Outside(text), $"{what}: {LogText.Outside(text)}");

    // Apart from the table: the test runner turns a lone surrogate in case data into U+FFFD.
    [Fact]
    public void Lone_surrogates_are_escaped_and_a_cut_through_a_pair_leaves_no_half_raw()
    {
        Assert.Equal(@"x\udc00y\ud800", LogText.Outside("x" + (char)0xDC00 + "y" + (char)0xD800));
        // The ghost takes two UTF-16 units, so the text has 4 and a limit of 3 keeps its first
        // half, which must then come out escaped.
        Assert.Equal(@"ab\ud83d… (4 chars)", LogText.Outside("ab👻", limit: 3));
    }

    [Fact]
    public void A_huge_value_with_breaks_becomes_one_short_line()
    {
        // 6 characters times 3,500,000 gives the 21,000,000 in the suffix. The bound of 300
        // applies after escaping, which makes each kept break one character longer.
        var huge = string.Concat(Enumerable.Repeat("value\n", 3_500_000));
        var shown = LogText.Outside(huge);
        Assert.True(shown.Length < 300, shown);
        Assert.DoesNotContain('\n', shown);
        Assert.EndsWith("… (21000000 chars)", shown, StringComparison.Ordinal);
    }
}
