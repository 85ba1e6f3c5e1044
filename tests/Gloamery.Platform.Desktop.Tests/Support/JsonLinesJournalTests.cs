using System.Text.Json.Nodes;
using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.Tests.Support;

public sealed class JsonLinesJournalTests
{
    // /dev/full takes every open and refuses every write with "No space left on device".
    [Fact]
    public void A_journal_on_a_full_disk_loses_its_records_and_says_so_once()
    {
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
            Assert.StartsWith(kept, text, StringComparison.Ordinal);
            var added = Assert.Single(text[kept.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("next", JsonNode.Parse(added)!["kind"]!.GetValue<string>());
            Assert.Contains(journal.ReadAll(), r => r["kind"]!.GetValue<string>() == "next");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
