/*
 * Checks that a scene image record survives being set, written and read back, and that text which
 * is not a record is rejected with a reason. Most checks compare whole records through their text
 * form, so scene order, image order and flags are covered together. Files are written under a
 * temporary folder that the constructor makes and Dispose deletes. Reads that may warn go through
 * a helper that listens to the engine's log while they run.
 */
using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The record of the images each scene showed in its first frames, as the cache keeps it.</summary>
public sealed class SceneImageRecordTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so the random suffix gives every case a
    /// folder of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gloamery-scene-images-" + Guid.NewGuid().ToString("N")[..12]);

    public SceneImageRecordTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_record_reads_back_as_written_in_order_and_changes_only_when_a_scene_shows_other_images()
    {
        var record = new SceneImageRecord();
        RecordedImage[] start = [new("Sprites/Screens/Backdrop", whole: true), new("Sprites/Screens/Card", whole: false)];

        Assert.True(record.Set("GameScene", start));
        Assert.True(record.Set("Loading", [new RecordedImage("Sprites/Ui/Ghost", whole: false)]));
        // An equal list in a new array returns false: images are compared by path and flag, not by
        // reference.
        Assert.False(record.Set("GameScene", [new("Sprites/Screens/Backdrop", true), new("Sprites/Screens/Card", false)]));
        // One flipped flag is enough to count as a change; the next call restores the first list,
        // which the assertions on the file expect.
        Assert.True(record.Set("GameScene", [new("Sprites/Screens/Backdrop", false), new("Sprites/Screens/Card", false)]));
        Assert.True(record.Set("GameScene", start));

        // Nothing here creates the cache folder, so Write has to make it.
        var file = Path.Combine(_root, "cache", SceneImageRecord.FileName);
        record.Write(file);
        var read = SceneImageRecord.Read(file);

        Assert.Equal(record.Text(), read.Text());
        Assert.Equal(
            ["Sprites/Screens/Backdrop:True", "Sprites/Screens/Card:False"],
            read.For("GameScene")!.Select(i => $"{i.Path}:{i.Whole}"));
        Assert.Null(read.For("Parlour"));
    }

    [Fact]
    public void A_scene_keeps_at_most_its_share_of_images_and_no_name_that_would_break_a_line()
    {
        var record = new SceneImageRecord();
        var many = Enumerable.Range(0, SceneImageRecord.MostImagesPerScene + 5).Select(i => new RecordedImage($"Sprites/I{i}", false)).ToList();
        // Placed near the front so that the name check, not the cut at the end, must drop it. The
        // count below stays at the full share, so a dropped name uses up no place.
        many.Insert(3, new RecordedImage("Sprites/Two\nLines", false));

        record.Set("GameScene", many);

        var kept = record.For("GameScene")!;
        Assert.Equal(SceneImageRecord.MostImagesPerScene, kept.Count);
        Assert.DoesNotContain(kept, i => i.Path.Contains('\n', StringComparison.Ordinal));
        // A tab separates the fields of a line, so a scene name holding one is refused and Set
        // reports no change.
        Assert.False(record.Set("Game\tScene", many));
        Assert.NotNull(SceneImageRecord.Parse(record.Text(), out _));
    }

    public static TheoryData<string, string> NotRecords => new()
    {
        { "GameScene\twhole", "line 1 is not" },
        { "# comment\nGameScene\tsharp\tSprites/A", "line 2 is not" },
        { "GameScene\twhole\tSprites/A\textra", "line 1 is not" },
        { "\twhole\tSprites/A", "line 1 is not" },
        { "GameScene\twhole\t", "line 1 is not" },
        { "GameScene\twhole\tSprites/A\u0007", "line 1 is not" },
        { string.Concat(Enumerable.Range(0, SceneImageRecord.MostScenes + 1).Select(i => $"S{i}\twhole\tSprites/A\n")), $"more than {SceneImageRecord.MostScenes} scenes" },
        { string.Concat(Enumerable.Range(0, SceneImageRecord.MostImagesPerScene + 1).Select(i => $"GameScene\treduced\tSprites/I{i}\n")), $"more than {SceneImageRecord.MostImagesPerScene} images for the scene 'GameScene'" },
    };

    [Theory]
    [MemberData(nameof(NotRecords))]
    public void A_file_that_is_not_a_record_is_reported_and_the_programs_own_is_read_instead(string text, string reason)
    {
        var file = Path.Combine(_root, SceneImageRecord.FileName);
        File.WriteAllText(file, text);
        var seed = Path.Combine(_root, "program", SceneImageRecord.FileName);
        var shipped = new SceneImageRecord();
        shipped.Set("GameScene", [new RecordedImage("Sprites/Screens/Backdrop", true)]);
        shipped.Write(seed);

        Assert.Null(SceneImageRecord.Parse(text, out var said));
        Assert.Contains(reason, said, StringComparison.Ordinal);
        var (read, warnings) = Reading(() => SceneImageRecord.Read(file, seed));

        Assert.Equal(shipped.Text(), read.Text());
        // Comparing the whole list also proves that reading the fallback adds no warning.
        Assert.Equal([$"The scene image record {file} is not one ({said}); it is passed over and written anew."], warnings);
    }

    [Fact]
    public void A_record_too_large_to_be_one_is_passed_over_unread_and_a_missing_one_is_an_empty_record()
    {
        var file = Path.Combine(_root, SceneImageRecord.FileName);
        // One byte over the limit, and all of it a comment line, so only the size can cause the
        // rejection.
        File.WriteAllText(file, new string('#', SceneImageRecord.MostBytes + 1));

        var (large, warnings) = Reading(() => SceneImageRecord.Read(file));
        var (missing, none) = Reading(() => SceneImageRecord.Read(Path.Combine(_root, "none.tsv"), Path.Combine(_root, "nor-this.tsv")));

        Assert.Equal(0, large.SceneCount);
        Assert.Single(warnings, w => w.Contains("is larger than 64 KB", StringComparison.Ordinal));
        Assert.Equal(0, missing.SceneCount);
        Assert.Empty(none);
    }

    private static (SceneImageRecord Record, List<string> Warnings) Reading(Func<SceneImageRecord> read)
    {
        // Log sinks are shared by the process, so this one is removed even when the read throws.
        // The filter depends on the message's wording.
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            var record = read();
            // Other tests may log meanwhile: only what is said of a record counts.
            return (record, log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("scene image record", StringComparison.Ordinal)).Select(l => l.Message).ToList());
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }
}
