/*
 * Checks that LogText.Line turns any entry in the table into one bounded line, and that the file
 * and console sinks give the same result for entries full of line breaks. The table test calls
 * LogText.Line directly; the other writes two entries through real sinks and counts the lines that
 * come out. Its console half replaces the process-wide error stream, which has to be put back
 * afterwards.
 */
using Xunit;

namespace Gloamery.Engine.Tests.Logging;

/// <summary>The sinks' own guard: whatever a caller logs, the file and the console get one line of bounded length per entry.</summary>
public sealed class LogLineTests
{
    /// <summary>
    /// Line escapes breaks and controls but leaves a backslash alone, so text that LogText.Outside
    /// has already escaped is not escaped twice: the doubled backslash and the written-out \n pass
    /// through unchanged.
    /// </summary>
    public static TheoryData<string, string, string> Entries => new()
    {
        // what, entry as logged, as the sink writes it
        { "plain", "Loading: 'GameScene' comes in", "Loading: 'GameScene' comes in" },
        { "a break the code wrote", "[quib] Exception during communication with server.\nSystem.Exception: x", @"[quib] Exception during communication with server.\nSystem.Exception: x" },
        { "a forged line in raw outside text", "value 1\r\n2099-01-01 00:00:00.000Z Error   forged", @"value 1\r\n2099-01-01 00:00:00.000Z Error   forged" },
        { "controls and separators", "a\0b\tc\u0085d\u2028e\u202Ef", @"a\0b\tc\u0085d\u2028e\u202ef" },
        { "outside text already escaped reads the same", LogText.Outside("C:\\x\ny"), @"C:\\x\ny" },
        { "letters and a surrogate pair stay", "Zoë 👻", "Zoë 👻" },
        { "exactly the limit", new string('a', LogText.LineLimit), new string('a', LogText.LineLimit) },
        { "one past the limit", new string('a', LogText.LineLimit + 1), new string('a', LogText.LineLimit) + $"… ({LogText.LineLimit + 1} chars)" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_is_written_as_one_line_cut_past_the_limit(string what, string entry, string expected) =>
        Assert.True(expected == LogText.Line(entry), $"{what}: {LogText.Line(entry)}");

    [Fact]
    public void The_file_and_the_console_write_one_line_per_entry_whatever_it_holds()
    {
        // 17 characters before the nines make 5,000,017 in all. The suffix must report that raw
        // length, not the escaped or cut one.
        var flood = "5\n[Error] forged\n" + new string('9', 5_000_000);
        var trace = new InvalidOperationException("deep").ToString() + "\n   at A()\n   at B()";
        using var scratch = new IoScratch();
        string file;
        using (var sink = FileLogSink.Open(scratch.Data))
        {
            sink.Write(LogLevel.Error, flood);
            sink.Write(LogLevel.Error, trace);
            // Read while the sink is still open, so this passes only if both writes have reached
            // the file and the sink lets others read it.
            file = File.ReadAllText(sink.Path);
        }

        var error = Console.Error;
        var console = new StringWriter();
        Console.SetError(console);
        try
        {
            new ConsoleLogSink().Write(LogLevel.Error, flood);
            new ConsoleLogSink().Write(LogLevel.Warning, trace);
        }
        finally
        {
            Console.SetError(error);
        }

        foreach (var (where, text) in new[] { ("file", file), ("console", console.ToString()) })
        {
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 2, $"{where}: {lines.Length} lines");
            // The extra 100 characters leave room for what a sink puts before the entry and for
            // the length suffix.
            Assert.All(lines, l => Assert.True(l.Length < LogText.LineLimit + 100, $"{where}: a line of {l.Length} chars"));
            Assert.Contains($"… ({flood.Length} chars)", lines[0], StringComparison.Ordinal);
            Assert.Contains(@"deep\n   at A()\n   at B()", lines[1], StringComparison.Ordinal);
        }
    }
}
