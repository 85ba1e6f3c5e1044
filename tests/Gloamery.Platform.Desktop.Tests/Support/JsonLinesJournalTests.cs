/*
 * Pins what JsonLinesJournal does when writing fails or goes on for long: a refused write, a file
 * that ends inside a record, and growth past the size bound. Each test appends through Append on a
 * real path and then checks the log or the raw file. The tests that create files use a temporary
 * folder of their own and delete it in a finally block; the test on /dev/full listens through a
 * sink on the shared EngineLog and removes it the same way.
 */
using System.Text.Json.Nodes;
using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.Tests.Support;

public sealed class JsonLinesJournalTests
{
    // /dev/full takes every open and refuses every write with "No space left on device".
    [Fact]
    public void A_journal_on_a_full_disk_loses_its_records_and_says_so_once()
    {
        // Where the device does not exist the test returns, and so passes, without checking
        // anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var sink = new MemoryLogSink();
        EngineLog.AddSink(sink);
        try
        {
            var journal = new JsonLinesJournal("/dev/full");
            journal.Append("first", new JsonObject { ["n"] = 1 });
            journal.Append("second", new JsonObject { ["n"] = 2 });

            // Two appends fail but one line is logged; lines of every level count here, so no
            // other message may appear either.
            var line = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.StartsWith("Journal /dev/full could not be written: No space left on device", line.Message, StringComparison.Ordinal);
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }

    // What a kill or a full disk in the middle of a record leaves, and what the next record must not run into.
    [Theory]
    [InlineData("", "")]
    [InlineData("{\"kind\":\"whole\"}\n", "{\"kind\":\"whole\"}\n")]
    [InlineData("{\"kind\":\"whole\"}\n{\"time\":\"2026-", "{\"kind\":\"whole\"}\n{\"time\":\"2026-\n")]
    public void A_record_after_a_torn_line_starts_on_a_line_of_its_own(string before, string kept)
    {
        var folder = Directory.CreateTempSubdirectory("journal-");
        try
        {
            var path = Path.Combine(folder.FullName, "analytics.jsonl");
            File.WriteAllText(path, before);
            var journal = new JsonLinesJournal(path);

            journal.Append("next", new JsonObject { ["n"] = 1 });

            var text = File.ReadAllText(path);
            // In the torn row the file ends without a newline, and kept is one character longer
            // than before: Append must end the torn line first and leave its text in place.
            Assert.StartsWith(kept, text, StringComparison.Ordinal);
            var added = Assert.Single(text[kept.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("next", JsonNode.Parse(added)!["kind"]!.GetValue<string>());
            // ReadAll must get past the torn line, which is not valid JSON, and still return the
            // record after it.
            Assert.Contains(journal.ReadAll(), r => r["kind"]!.GetValue<string>() == "next");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // Months of starts: each adds its records, and the journal with the one before it stays bounded.
    [Fact]
    public void A_journal_past_its_bound_goes_on_in_a_new_file_keeping_only_the_one_before_it()
    {
        var folder = Directory.CreateTempSubdirectory("journal-");
        try
        {
            var journal = new JsonLinesJournal(Path.Combine(folder.FullName, "crash-reports.jsonl"));
            // 300 records of a little over 16,384 bytes come to about 4.9 million bytes; the total
            // must exceed MaxBytes, or no second file appears.
            var padding = new string('k', 16 * 1024);
            const int Records = 300;
            for (var n = 0; n < Records; n++)
            {
                journal.Append("custom_key", new JsonObject { ["n"] = n, ["value"] = padding });
            }

            var files = folder.GetFiles().Select(f => f.Name).Order().ToList();
            Assert.Equal(["crash-reports-prev.jsonl", "crash-reports.jsonl"], files);
            var current = Numbers(journal.Path);
            var previous = Numbers(journal.PreviousPath);
            Assert.True(new FileInfo(journal.Path).Length <= JsonLinesJournal.MaxBytes, "the journal grew past its bound");
            // The older file has reached the bound and overshoots it by one record at most: the
            // padding plus 100 bytes for the JSON around it.
            Assert.InRange(new FileInfo(journal.PreviousPath).Length, JsonLinesJournal.MaxBytes, JsonLinesJournal.MaxBytes + padding.Length + 100);

            // The newest record is in the journal, and the file before it ends where the journal begins.
            Assert.Equal(Records - 1, current[^1]);
            // No record may be missing or doubled at the switch: if the older file held 0 to 255
            // and the current one 256 to 299, Range(0, 300) would have to equal the two joined.
            // Starting at previous[0] allows for records dropped by an earlier switch.
            Assert.Equal(Enumerable.Range(previous[0], previous.Count + current.Count), previous.Concat(current));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Needs a whole JSON record with an n on each line; a torn line would throw here and fail the
    /// test.
    /// </summary>
    private static List<int> Numbers(string path) =>
        File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!["n"]!.GetValue<int>()).ToList();
}
