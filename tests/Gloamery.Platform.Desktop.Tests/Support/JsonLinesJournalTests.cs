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
}
