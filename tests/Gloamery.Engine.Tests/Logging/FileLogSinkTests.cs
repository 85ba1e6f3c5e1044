/*
 * Checks that FileLogSink writes lines without waiting for Dispose, keeps the previous log under
 * another name when opened again, ignores writes after Dispose, and reports a failing disk once
 * instead of throwing. The first two tests use files in a scratch data directory; the last hands
 * in a stream on /dev/full and a StringWriter that catches the report.
 */
using Xunit;

namespace Gloamery.Engine.Tests.Logging;

public sealed class FileLogSinkTests
{
    [Fact]
    public void Lines_reach_the_file_at_once_and_the_previous_run_is_kept_aside()
    {
        using var scratch = new IoScratch();
        var logs = Path.Combine(scratch.Data, "Logs");
        using (var first = FileLogSink.Open(logs))
        {
            first.Write(LogLevel.Info, "first run");
        }

        using var second = FileLogSink.Open(logs);
        second.Write(LogLevel.Error, "second run: Zürich");

        // Read while the sink is still open: nothing waits for a dispose to be written.
        string current;
        // The sink still has the file open for writing, so the reader must allow ReadWrite sharing
        // or the open could fail.
        using (var reader = new StreamReader(new FileStream(second.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
        {
            current = reader.ReadToEnd();
        }

        // The level is padded to eight characters, so Error is followed by three spaces and Info
        // by four.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z Error   second run: Zürich\n$", current);
        Assert.Contains("Info    first run", File.ReadAllText(Path.Combine(logs, "gloamery-prev.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_after_dispose_is_ignored()
    {
        using var scratch = new IoScratch();
        var sink = FileLogSink.Open(scratch.Data);
        sink.Dispose();

        sink.Write(LogLevel.Warning, "late");

        Assert.Equal(string.Empty, File.ReadAllText(sink.Path));
    }

    // /dev/full takes every open and refuses every write with "No space left on device".
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_full_disk_costs_the_lines_once_said_and_closing_never_throws(int lines)
    {
        // Where the device does not exist, the case passes without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        using var said = new StringWriter();
        var sink = FileLogSink.OnStream("/dev/full", new FileStream("/dev/full", FileMode.Open, FileAccess.Write), said);
        for (var i = 0; i < lines; i++)
        {
            sink.Write(LogLevel.Info, $"line {i}");
        }

        // The second call shows that closing twice neither throws nor adds another report.
        sink.Dispose();
        sink.Dispose();

        var reports = said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines == 0)
        {
            // Nothing was waiting to be written: closing it has nothing to lose.
            Assert.Empty(reports);
        }
        else
        {
            // Three lost lines still give one report, not three.
            var report = Assert.Single(reports);
            Assert.StartsWith("error: The log file /dev/full could not be written (No space left on device", report, StringComparison.Ordinal);
        }
    }
}
