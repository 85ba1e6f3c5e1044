/*
 * Starts the game twice on one data folder, with its journals filled to their size bound in
 * between, and checks that the second start moves the old records aside and begins new files. The
 * first start decides which journals are checked, so a journal that only a later start writes is
 * not covered.
 */
using System.Text;
using Gloamery.Platform.Desktop;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.World;

/// <summary>What many short starts on one data folder leave behind for the next start.</summary>
public sealed class ManyStartsTests
{
    [Fact]
    public void A_start_on_a_months_old_install_moves_each_full_journal_aside_and_writes_its_own_records_anew()
    {
        using var data = new ScratchFolder("gloamery-many-starts");
        StartToTheStartScreen(data.Root);
        var journals = Path.Combine(data.Root, "journals");
        var written = Directory.GetFiles(journals, "*.jsonl");
        Assert.Contains(Path.Combine(journals, "crash-reports.jsonl"), written);
        Assert.Contains(Path.Combine(journals, "notifications.jsonl"), written);

        // Months of starts later, every journal a start writes holds its bound of earlier records.
        var old = new Dictionary<string, byte[]>();
        foreach (var path in written)
        {
            FillWithEarlierStarts(path);
            // The bytes are kept because the moved file must match them exactly, not just hold
            // similar records.
            old[path] = File.ReadAllBytes(path);
        }

        StartToTheStartScreen(data.Root);

        foreach (var path in written)
        {
            var journal = new JsonLinesJournal(path);
            Assert.Equal(old[path], File.ReadAllBytes(journal.PreviousPath));
            var records = journal.ReadAll();
            Assert.NotEmpty(records);
            // The filler's kind marks old records, so finding one here would mean the start had
            // appended to the full journal.
            Assert.DoesNotContain(records, r => (string?)r["kind"] == "earlier");
        }
    }

    private static void StartToTheStartScreen(string dataDirectory)
    {
        using var world = new GameTestWorld(dataDirectory);
        world.LoadScene("Loading");
        world.StepUntil(() => world.Runtime.ActiveScene.Name == "GameScene");
        world.StepSeconds(2);
    }

    private static void FillWithEarlierStarts(string path)
    {
        var line = new StringBuilder();
        using var file = new FileStream(path, FileMode.Append);
        // The length is tested before each write, so the file ends at or just past MaxBytes and
        // its last line is whole. Append mode keeps the first start's records in front.
        for (var n = 0; file.Length < JsonLinesJournal.MaxBytes; n++)
        {
            line.Clear().Append("{\"time\":\"2026-03-01T08:00:00.0000000Z\",\"kind\":\"earlier\",\"n\":").Append(n).Append("}\n");
            file.Write(Encoding.UTF8.GetBytes(line.ToString()));
        }
    }
}
