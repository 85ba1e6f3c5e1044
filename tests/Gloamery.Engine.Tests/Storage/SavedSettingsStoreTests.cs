/*
 * Exercises the settings store through whole runs of a headless host over a scratch folder.
 * Changes made through SavedSettings stay in memory until a frame ends; the step then hands them
 * to a background writer, which the tests wait for with Written before looking at the disk. Save
 * writes at once, and ending the runtime writes what is left. Starting another host over the same
 * folder shows what the next run reads. FaultyFileSystem stands in for the disk where a test needs
 * failures, held renames or a record of steps.
 */
using System.Text.Json.Nodes;
using Gloamery.Engine.Storage;
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Storage;

public sealed class SavedSettingsStoreTests : IDisposable
{
    private readonly IoScratch scratch = new();

    private string SettingsFile => Path.Combine(scratch.Data, SavedSettingsStore.FileName);

    public void Dispose() => scratch.Dispose();

    private static SavedSettingsStore Store(HeadlessHost host) => host.Runtime.GetModule<SavedSettingsStore>();

    /// <summary>Lets the background writer finish what the frames handed it (it never needs more than a moment).</summary>
    private static void Written(HeadlessHost host) => Assert.True(Store(host).WaitForWrites(TimeSpan.FromSeconds(30)));

    [Fact]
    public void Changes_are_written_behind_the_frame_and_read_back_by_the_next_run()
    {
        using (var host = scratch.StartHost())
        {
            SavedSettings.SetInt("PlayerLevel", 7);
            SavedSettings.SetInt("Lowest", int.MinValue);
            SavedSettings.SetFloat("Volume", 0.1f);
            // JSON has no number for NaN or the infinities, so these three check that the store
            // has a form for them that survives the trip.
            SavedSettings.SetFloat("Odd", float.NaN);
            SavedSettings.SetFloat("Far", float.NegativeInfinity);
            SavedSettings.SetFloat("Beyond", float.PositiveInfinity);
            // Quotes, a line break and a non-ASCII letter all need correct escaping or encoding to
            // come back unchanged.
            SavedSettings.SetString("Name", "Zoë \"the\" hunter\n");
            SavedSettings.SetString("Gone", "x");
            SavedSettings.DeleteKey("Gone");
            // Setters touch memory only; nothing reaches the disk before the frame ends.
            Assert.False(File.Exists(SettingsFile));

            host.Step();
            Written(host);

            Assert.True(File.Exists(SettingsFile));
            Assert.False(host.Runtime.GetModule<SavedSettingsStore>().HasUnsavedChanges);
        }

        // A second host has none of the first one's memory, so these values can only come from the
        // file.
        using (scratch.StartHost())
        {
            Assert.Equal(7, SavedSettings.GetInt("PlayerLevel"));
            Assert.Equal(int.MinValue, SavedSettings.GetInt("Lowest"));
            Assert.Equal(0.1f, SavedSettings.GetFloat("Volume"));
            Assert.True(float.IsNaN(SavedSettings.GetFloat("Odd")));
            Assert.Equal(float.NegativeInfinity, SavedSettings.GetFloat("Far"));
            Assert.Equal(float.PositiveInfinity, SavedSettings.GetFloat("Beyond"));
            Assert.Equal("Zoë \"the\" hunter\n", SavedSettings.GetString("Name"));
            Assert.False(SavedSettings.HasKey("Gone"));
        }
    }

    /// <summary>
    /// A change made after the last frame is on the disk once the game quits, and once the runtime
    /// is disposed without a quit; an explicit save after that has nothing left to write and says so.
    /// </summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("runtime disposed")]
    public void A_change_after_the_last_frame_is_written_on_quit_and_when_the_runtime_is_disposed(string end)
    {
        using var host = scratch.StartHost();
        var store = Store(host);
        host.Step();
        SavedSettings.SetInt("Episode", 2);

        if (end == "quit")
        {
            host.Runtime.NotifyQuitting();
            Assert.False(store.HasUnsavedChanges);
            // Save reports success when there is nothing left to write.
            Assert.True(store.Save());
        }
        else
        {
            host.Runtime.Dispose();
        }

        // The host is still undisposed here, so the value was put on disk by the quit or by the
        // runtime's disposal, not by the end of the test.
        Assert.Equal(2, (int)JsonNode.Parse(File.ReadAllBytes(SettingsFile))!["ints"]!["Episode"]!);
    }

    [Fact]
    public void Frames_without_changes_write_nothing_and_setting_the_same_value_is_no_change()
    {
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem();
        // Swapped in before the first change, so its counter sees each write of this test.
        host.Runtime.GetModule<SavedSettingsStore>().FileSystem = disk;

        SavedSettings.SetInt("Currency", 5);
        host.Step(3);
        Written(host);
        // The value is already 5, so this must not mark the store as changed; a second write would
        // raise the count to 2.
        SavedSettings.SetInt("Currency", 5);
        host.Step(3);
        Written(host);

        Assert.Equal(1, disk.Replaces);
    }

    [Fact]
    public void Changes_made_by_main_thread_callbacks_are_handed_to_the_writer_in_the_same_frame()
    {
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem();
        host.Runtime.GetModule<SavedSettingsStore>().FileSystem = disk;

        // The callback runs inside the next step. The store has to collect changes after such
        // callbacks, or this one would stay unsaved until another frame.
        host.Runtime.MainThread.Post(() => SavedSettings.SetString("remote", "answer"));
        host.Step();
        Written(host);

        Assert.Equal(1, disk.Replaces);
        Assert.False(host.Runtime.GetModule<SavedSettingsStore>().HasUnsavedChanges);
    }

    [Fact]
    public void Reads_never_create_keys()
    {
        using (var host = scratch.StartHost())
        {
            Assert.Equal(3, SavedSettings.GetInt("a", 3));
            Assert.Equal(1.5f, SavedSettings.GetFloat("b", 1.5f));
            Assert.Equal("d", SavedSettings.GetString("c", "d"));
            // One real change is needed so that a file gets written at all; its sections then show
            // whether the reads left keys behind.
            SavedSettings.SetInt("written", 1);
            host.Step();

            Assert.False(SavedSettings.HasKey("a"));
            Assert.False(SavedSettings.HasKey("b"));
            Assert.False(SavedSettings.HasKey("c"));
        }

        var file = JsonNode.Parse(File.ReadAllText(SettingsFile))!;
        // Exactly one int key is expected, so a key added by the earlier read of "a" would fail
        // here.
        Assert.Equal(["written"], file["ints"]!.AsObject().Select(p => p.Key));
        Assert.Empty(file["floats"]!.AsObject());
        Assert.Empty(file["strings"]!.AsObject());
    }

    [Fact]
    public void Values_are_typed_and_booleans_are_plain_ints()
    {
        using var host = scratch.StartHost();
        SavedSettings.SetInt("tutorial_done", 1);
        SavedSettings.SetString("label", "7");

        Assert.Equal(1, SavedSettings.GetInt("tutorial_done"));
        // The key exists but holds an int, so reading it as another type gives the caller's
        // fallback and converts nothing.
        Assert.Equal("fallback", SavedSettings.GetString("tutorial_done", "fallback"));
        Assert.Equal(-1f, SavedSettings.GetFloat("tutorial_done", -1f));
        // The text "7" is not parsed into a number; with no fallback passed, the result is 0.
        Assert.Equal(0, SavedSettings.GetInt("label"));
        Assert.True(SavedSettings.HasKey("tutorial_done"));

        // A key holds one type at a time: storing a float under "label" drops the string that was
        // there.
        SavedSettings.SetFloat("label", 2.5f);
        Assert.Equal("", SavedSettings.GetString("label"));
        Assert.Equal(2.5f, SavedSettings.GetFloat("label"));

        host.Step();
        Written(host);
        var file = JsonNode.Parse(File.ReadAllText(SettingsFile))!;
        Assert.Equal(1, (int)file["ints"]!["tutorial_done"]!);
        // The indexer gives null for an absent member, so this shows that the old string left the
        // file too.
        Assert.Null(file["strings"]!["label"]);
    }

    /// <summary>
    /// Covers a crash at three points: after 12 bytes of the temporary file, before its flush, and
    /// before the rename. At none of them has the settings file been touched, which is what keeps
    /// the old one whole.
    /// </summary>
    [Theory]
    [InlineData(WriteFault.MidWrite)]
    [InlineData(WriteFault.BeforeDiskFlush)]
    [InlineData(WriteFault.Rename)]
    public void A_crash_while_writing_leaves_the_previous_whole_file(WriteFault fault)
    {
        var disk = new FaultyFileSystem();
        byte[] before;
        using (var log = new LogCapture())
        using (var host = scratch.StartHost())
        {
            host.Runtime.GetModule<SavedSettingsStore>().FileSystem = disk;
            SavedSettings.SetInt("Currency", 10);
            host.Step();
            Written(host);
            // Taken after a good write; the failed write must leave exactly these bytes.
            before = File.ReadAllBytes(SettingsFile);

            disk.Fault = fault;
            SavedSettings.SetInt("Currency", 20);
            SavedSettings.SetString("CurrentLevel_1", "stage-4");
            host.Step();
            Written(host);

            Assert.Equal(before, File.ReadAllBytes(SettingsFile));
            Assert.Contains(log.Errors, e => e.Contains("Could not save settings", StringComparison.Ordinal));
            // A failed write keeps the changes marked as unsaved, so a later attempt can still
            // carry them.
            Assert.True(host.Runtime.GetModule<SavedSettingsStore>().HasUnsavedChanges);
        }

        // The run died with the fault still armed (its quit flush failed too).
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        // This host uses the real disk again. It must see 10 and no level key, as both changes
        // belonged to the write that failed.
        using (var host = scratch.StartHost())
        {
            Assert.Equal(10, SavedSettings.GetInt("Currency"));
            Assert.False(SavedSettings.HasKey("CurrentLevel_1"));

            // The next run writes its changes whole once the disk behaves.
            SavedSettings.SetInt("Currency", 30);
            // Whether the writer finishes now or during disposal does not matter, since the host
            // is disposed before the file is read again.
            host.Step();
        }

        using (scratch.StartHost())
        {
            Assert.Equal(30, SavedSettings.GetInt("Currency"));
        }
    }

    /// <summary>
    /// After a failure the store does not try again on every frame. Two quiet frames with a working
    /// disk leave the file missing, and the explicit save then writes it.
    /// </summary>
    [Fact]
    public void A_failed_write_is_retried_on_the_next_change_or_an_explicit_save()
    {
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem { Fault = WriteFault.Rename };
        host.Runtime.GetModule<SavedSettingsStore>().FileSystem = disk;

        SavedSettings.SetInt("a", 1);
        host.Step();
        Written(host);
        disk.Fault = WriteFault.None;
        host.Step(2);
        Written(host);
        Assert.False(File.Exists(SettingsFile));

        Assert.True(SavedSettings.Save());
        // Replaces is counted only past the armed fault, so the failed attempt adds nothing and
        // the save makes it 1.
        Assert.Equal(1, disk.Replaces);
        Assert.False(host.Runtime.GetModule<SavedSettingsStore>().HasUnsavedChanges);
        // The failed attempt must also have removed its temporary file.
        Assert.Empty(Directory.GetFiles(scratch.Data, "*.tmp"));
    }

    [Fact]
    public void The_main_thread_never_waits_on_a_slow_disk_and_changes_made_meanwhile_go_out_in_one_write()
    {
        // Declared before the host so that it is disposed after it; a writer could still be
        // waiting on it while the host shuts down.
        using var hold = new ManualResetEventSlim(false);
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem { HoldRenames = hold };
        Store(host).FileSystem = disk;

        SavedSettings.SetInt("Currency", 1);
        host.Step();
        // Once this is signalled, the writer has already taken the value 1 and sits at the rename,
        // so later changes cannot slip into that write.
        Assert.True(disk.RenameWaiting.Wait(HostWaits.Limit));

        // The disk is stuck in the first write; frames go on and keep changing the settings.
        for (var coins = 2; coins <= 10; coins++)
        {
            SavedSettings.SetInt("Currency", coins);
            host.Step();
        }

        Assert.True(Store(host).HasUnsavedChanges);
        Assert.False(File.Exists(SettingsFile));

        // Cleared before the release so that the second write's rename does not stop at the hold.
        disk.HoldRenames = null;
        hold.Set();
        Written(host);

        // One write carries 1 and the next carries 10; the values 2 to 9 never get a write of
        // their own.
        Assert.Equal(2, disk.Replaces);
        Assert.False(Store(host).HasUnsavedChanges);
        Assert.Equal(10, (int)JsonNode.Parse(File.ReadAllText(SettingsFile))!["ints"]!["Currency"]!);
    }

    [Fact]
    public void Quitting_during_a_write_waits_for_it_and_then_writes_the_last_change()
    {
        using var hold = new ManualResetEventSlim(false);
        var disk = new FaultyFileSystem { HoldRenames = hold };
        using (var host = scratch.StartHost())
        {
            Store(host).FileSystem = disk;
            SavedSettings.SetInt("Currency", 1);
            host.Step();
            Assert.True(disk.RenameWaiting.Wait(HostWaits.Limit));
            // Set while the writer is stuck and with no frame after it, so only the shutdown can
            // write it.
            SavedSettings.SetString("CurrentLevel_1", "stage-2");

            // Let the stuck write go only once the quit is waiting for it.
            _ = Task.Run(() =>
            {
                // The host's disposal begins as soon as this task is started; the pause gives it
                // time to reach the wait.
                Thread.Sleep(50);
                disk.HoldRenames = null;
                hold.Set();
            });
        }

        using (scratch.StartHost())
        {
            Assert.Equal(1, SavedSettings.GetInt("Currency"));
            Assert.Equal("stage-2", SavedSettings.GetString("CurrentLevel_1"));
        }

        // The held write and the shutdown's write, in that order. Were the order reversed, the
        // older file would land last and the level would be lost.
        Assert.Equal(2, disk.Replaces);
    }

    /// <summary>
    /// The order of steps is what makes a write survive a power cut. The content is flushed before
    /// the rename, so the final name does not lead to data still in memory, and the folder is
    /// flushed after it, so the rename itself lasts.
    /// </summary>
    [Fact]
    public void Each_write_goes_through_a_flushed_temporary_file_and_the_folder_is_flushed_after_the_rename()
    {
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem();
        Store(host).FileSystem = disk;

        SavedSettings.SetInt("Currency", 3);
        Assert.True(SavedSettings.Save());

        // The temporary name differs from write to write, so it is taken from the first recorded
        // step and used in the expected list.
        var temporary = disk.Steps[0]["create ".Length..];
        Assert.True(AtomicFile.IsTemporaryOf(SavedSettingsStore.FileName, temporary), temporary);
        Assert.Equal(
            [$"create {temporary}", "flush", $"replace {SavedSettingsStore.FileName}", $"flush folder {Path.GetFullPath(scratch.Data)}"],
            disk.Steps);
    }

    /// <summary>
    /// Contents that make the whole file unusable: empty, cut short, not an object, without a
    /// format marker or with one that is no number, plain binary, or with a lone surrogate in a key
    /// inside a known section. A lone surrogate in a value costs only that entry, and one in a
    /// top-level key only that member, as later tests show.
    /// </summary>
    public static TheoryData<string> UnusableFiles => new()
    {
        "",
        "{\"format\": 1, \"ints\": {\"a\": 1",
        "[1, 2, 3]",
        "{\"ints\": {\"a\": 1}}",
        "\u0000\u0001binary",
        "{\"format\": 1, \"ints\": {\"\\uD800\": 1}}",
        "{\"format\": \"1\", \"ints\": {\"Currency\": 500, \"PlayerLevel\": 2}}",
        "{\"format\": true, \"ints\": {\"Currency\": 500}}",
        "{\"format\": 1, \"strings\": {\"\\udc00\": \"x\"}}",
        "{\"format\": 1, \"floats\": {\"vol\\udc00ume\": 0.5}}",
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(SettingsFile, content);

        using (var log = new LogCapture())
        using (var host = scratch.StartHost())
        {
            Assert.Equal(5, SavedSettings.GetInt("a", 5));
            // One error must tell the whole story: that defaults are used and under which name the
            // old file was kept.
            var error = Assert.Single(log.Errors);
            Assert.Contains("starting from defaults", error, StringComparison.Ordinal);

            var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);

            // Once the bad file is aside, saving works as usual and the next run reads the new
            // value.
            SavedSettings.SetInt("a", 2);
            host.Step();
        }

        using (scratch.StartHost())
        {
            Assert.Equal(2, SavedSettings.GetInt("a"));
        }
    }

    public static TheoryData<string> Damage => new() { "mangled bytes", "lone surrogate escapes", "random bytes" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_files_never_break_the_start_and_are_always_kept(string damage)
    {
        // Writes a valid file of 90 entries, 30 of each type, as the raw material that the first
        // two kinds of damage are applied to.
        using (var host = scratch.StartHost())
        {
            for (var i = 0; i < 30; i++)
            {
                SavedSettings.SetInt("i" + i, i);
                SavedSettings.SetFloat("f" + i, i / 3f);
                SavedSettings.SetString("s" + i, "text " + i);
            }

            SavedSettings.Save();
        }

        var valid = File.ReadAllBytes(SettingsFile);
        // Positions of opening and closing quotes alike. An escape inserted after an opening quote
        // lands inside a key or value, and after a closing one it breaks the syntax.
        var quotes = Enumerable.Range(0, valid.Length).Where(i => valid[i] == '"').ToArray();
        // Each holds a surrogate without its partner. The last one follows a high surrogate with
        // an ordinary letter, which does not complete the pair.
        string[] escapes = ["\\udc00", "\\ud800", "\\udfff", "\\ud83d", "\\ud83d\\u0041"];
        // The seed depends only on the case's name, 13 * 7919 for "mangled bytes", so a failing
        // round comes back on the next run.
        var random = new Random(damage.Length * 7919);
        for (var round = 0; round < 300; round++)
        {
            byte[] content;
            switch (damage)
            {
                case "mangled bytes":
                    content = (byte[])valid.Clone();
                    // Overwrites one to five bytes. The new byte may equal the old one or hit a
                    // harmless spot, so the result can still be a valid file.
                    for (var c = random.Next(1, 6); c > 0; c--)
                    {
                        content[random.Next(content.Length)] = (byte)random.Next(256);
                    }

                    // About one round in four is also cut to a random length, which may be zero.
                    content = random.Next(4) == 0 ? content[..random.Next(content.Length)] : content;
                    break;
                case "lone surrogate escapes":
                    var at = quotes[random.Next(quotes.Length)] + 1;
                    content = [.. valid[..at], .. System.Text.Encoding.ASCII.GetBytes(escapes[random.Next(escapes.Length)]), .. valid[at..]];
                    break;
                default:
                    content = new byte[random.Next(1, 200)];
                    random.NextBytes(content);
                    // About half the inputs begin like an object, so that the reader gets past the
                    // first character.
                    if (random.Next(2) == 0)
                    {
                        content[0] = (byte)'{';
                    }

                    break;
            }

            // Replaces the file saved by the previous round, so each round starts from its own
            // damage only.
            File.WriteAllBytes(SettingsFile, content);
            StartAndCheckNothingIsLost(content);
        }
    }

    /// <summary>
    /// Starts a run over the file now on disk: the store must come up and take changes, and what it
    /// could not keep must be in a copy beside it, byte for byte.
    /// </summary>
    private void StartAndCheckNothingIsLost(byte[] content)
    {
        using (var log = new LogCapture())
        using (var host = scratch.StartHost())
        {
            // The values themselves may be damaged or missing; what counts is that reading them
            // does not throw.
            _ = SavedSettings.GetInt("i1") + SavedSettings.GetFloat("f1") + SavedSettings.GetString("s1").Length;
            Assert.True(host.Runtime.TryGetModule<SavedSettingsStore>(out var store));
            var asides = Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*");
            // Some damage leaves a readable file, such as one digit turned into another. Nothing
            // is dropped then and no copy is required, but a logged error calls for exactly one.
            if (log.Errors.Count > 0)
            {
                Assert.Equal(content, File.ReadAllBytes(Assert.Single(asides)));
            }

            SavedSettings.SetString("after", "damage");
            Assert.True(store!.Save());
            foreach (var aside in asides)
            {
                // Copies are removed so that the next round, which uses the same folder, finds
                // only its own.
                File.Delete(aside);
            }
        }

        // The change made over the damaged file has to be readable in a fresh run.
        using (scratch.StartHost())
        {
            Assert.Equal("damage", SavedSettings.GetString("after"));
        }
    }

    [Fact]
    public void Unusable_entries_are_skipped_and_the_rest_kept_with_a_copy_of_the_original()
    {
        // Two entries are good. The others fail in different ways: text as an int, a number far
        // beyond the int range, a number as a string, and a string with a lone surrogate.
        const string content = """{"format": 1, "ints": {"good": 4, "bad": "x", "big": 1e40}, "floats": {"f": 0.5}, "strings": {"s": 3, "lone": "\uD800"}}""";
        File.WriteAllText(SettingsFile, content);

        using var log = new LogCapture();
        using var host = scratch.StartHost();

        Assert.Equal(4, SavedSettings.GetInt("good"));
        Assert.Equal(0.5f, SavedSettings.GetFloat("f"));
        Assert.False(SavedSettings.HasKey("bad"));
        Assert.False(SavedSettings.HasKey("big"));
        Assert.False(SavedSettings.HasKey("s"));
        Assert.False(SavedSettings.HasKey("lone"));
        // All the skipped entries share one error.
        var error = Assert.Single(log.Errors);
        Assert.Contains("ints.bad", error, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // Reading does not rewrite the file. Nothing was changed in this run, so the original is
        // still in place beside its copy.
        Assert.Equal(content, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Sections_written_by_a_newer_build_are_kept_through_this_builds_saves()
    {
        // A newer build keeps kinds of entry this one has no section for, and a marker beside them.
        const string content = """
            {"format": 1, "ints": {"Currency": 5}, "longs": {"Lifetime": 123456789012345, "Gone": 1},
             "bools": {"Seen": true}, "longs": {"Lifetime": 123456789012346}, "note": "kept \u00e9"}
            """;
        File.WriteAllText(SettingsFile, content);

        using (var log = new LogCapture())
        using (var host = scratch.StartHost())
        {
            // Sections of an unknown kind are no damage, so they cause neither an error nor a
            // copy.
            Assert.Empty(log.Errors);
            // Unknown entries are carried along but cannot be reached through the settings calls.
            Assert.False(SavedSettings.HasKey("Lifetime"));
            SavedSettings.SetInt("Currency", 6);
            host.Step();
            Written(host);
        }

        // A second run loads what the first one saved, so the unknown sections must survive being
        // read and written twice.
        using (scratch.StartHost())
        {
            SavedSettings.SetInt("Currency", 7);
        }

        var saved = JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject();
        Assert.Equal(7, (int)saved["ints"]!["Currency"]!);
        // The file holds "longs" twice. The later one wins as a whole: its number ends in 46, and
        // "Gone", which stood only in the first, is not merged in.
        Assert.Equal(123456789012346, (long)saved["longs"]!["Lifetime"]!);
        Assert.Null(saved["longs"]!["Gone"]);
        Assert.True((bool)saved["bools"]!["Seen"]!);
        Assert.Equal("kept é", (string)saved["note"]!);
        // The known sections come first in a fixed order, then the unknown members in the order in
        // which their names first appeared.
        Assert.Equal(["format", "ints", "floats", "strings", "longs", "bools", "note"], saved.Select(p => p.Key));
        Assert.Empty(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));

        // A reset of every key takes them too.
        using (scratch.StartHost())
        {
            SavedSettings.DeleteAll();
        }

        Assert.Equal(["format", "ints", "floats", "strings"], JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject().Select(p => p.Key));
    }

    /// <summary>
    /// Each row pairs a file with the problem its log line must name. Keys are unique across
    /// sections, so "a" under strings repeats the "a" under ints.
    /// </summary>
    public static TheoryData<string, string> SkippedSections => new()
    {
        { """{"format": 1, "ints": [1, 2], "strings": {"s": "kept"}}""", "\"ints\" is not an object" },
        { """{"format": 1, "ints": {"a": 1, "a": 2}, "strings": {"s": "kept"}}""", "ints.a repeats a key already read; the first value is kept" },
        { """{"format": 1, "ints": {"a": 1}, "strings": {"a": "x", "s": "kept"}}""", "strings.a repeats a key already read; the first value is kept" },
    };

    [Theory]
    [MemberData(nameof(SkippedSections))]
    public void A_section_that_is_no_object_or_a_repeated_key_is_skipped_and_the_rest_kept_with_a_copy(string content, string problem)
    {
        File.WriteAllText(SettingsFile, content);

        using var log = new LogCapture();
        using var host = scratch.StartHost();

        Assert.Equal("kept", SavedSettings.GetString("s"));
        // The first row has no usable "a" and gives 0. In the other two the first value read, 1,
        // wins over the later 2 or "x".
        Assert.Equal(content.Contains("\"a\": 1", StringComparison.Ordinal) ? 1 : 0, SavedSettings.GetInt("a"));
        Assert.Contains(problem, Assert.Single(log.Errors), StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    // "~" stands for a byte that is no UTF-8 (0xFF), written as the file has it, not escaped.
    public static TheoryData<string, string> BrokenText => new()
    {
        { """{"format": 1, "ints": {"Currency": 777}, "strings": {"bad": "ab~cd", "s": "kept"}}""", "strings.bad has the unusable value" },
        { """{"format": 1, "ints": {"Currency": 777, "bad": "ab~cd"}, "strings": {"s": "kept"}}""", "ints.bad has the unusable value" },
        { """{"format": 1, "ints": {"Currency": 777}, "floats": {"bad": "~"}, "strings": {"s": "kept"}}""", "floats.bad has the unusable value" },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void A_value_with_bytes_that_are_no_utf8_is_skipped_and_the_rest_kept_with_a_copy(string text, string problem)
    {
        // The text is plain ASCII, so each character is one byte and swapping "~" for 0xFF leaves
        // the rest alone. Writing it as text would encode the character as valid UTF-8 instead.
        var content = System.Text.Encoding.ASCII.GetBytes(text).Select(b => b == (byte)'~' ? (byte)0xFF : b).ToArray();
        File.WriteAllBytes(SettingsFile, content);

        using var log = new LogCapture();
        using var host = scratch.StartHost();

        Assert.Equal(777, SavedSettings.GetInt("Currency"));
        Assert.Equal("kept", SavedSettings.GetString("s"));
        var error = Assert.Single(log.Errors);
        // The reader has to step over the broken value and go on, as the entries after it are
        // expected to be kept.
        Assert.Contains("had unusable entries: " + problem, error, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
        // Compared as bytes, because decoding would replace 0xFF and hide a difference.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// No frame is stepped here, so the end of the runtime does the only write. The three calls
    /// must take effect in order: the string goes with the reset, while the int set after it stays.
    /// </summary>
    [Fact]
    public void Changes_not_yet_flushed_are_written_when_the_runtime_ends()
    {
        using (scratch.StartHost())
        {
            SavedSettings.SetString("last", "quit");
            SavedSettings.DeleteAll();
            SavedSettings.SetInt("kept", 1);
        }

        using (scratch.StartHost())
        {
            Assert.Equal(1, SavedSettings.GetInt("kept"));
            Assert.False(SavedSettings.HasKey("last"));
        }
    }

    /// <summary>
    /// A removal leaves no new value to store, so it has to mark the store as changed by itself;
    /// otherwise the old file would stay and the keys would return in the next run.
    /// </summary>
    [Theory]
    [InlineData("one key")]
    [InlineData("every key")]
    public void A_frame_that_only_removes_keys_still_reaches_the_disk(string removal)
    {
        using var host = scratch.StartHost();
        SavedSettings.SetInt("Currency", 5);
        SavedSettings.SetString("CurrentLevel_1", "stage-2");
        host.Step();
        // Both keys are on disk before the removal, so their absence later is the removal's doing.
        Written(host);

        if (removal == "one key")
        {
            SavedSettings.DeleteKey("Currency");
        }
        else
        {
            SavedSettings.DeleteAll();
        }

        host.Step();
        Written(host);

        // Still running: only the writer behind the frame can have put this there.
        Assert.False(Store(host).HasUnsavedChanges);
        var file = JsonNode.Parse(File.ReadAllText(SettingsFile))!;
        Assert.Null(file["ints"]!["Currency"]);
        // Removing one key leaves the string alone, while the reset takes it too.
        Assert.Equal(removal == "one key" ? "stage-2" : null, (string?)file["strings"]!["CurrentLevel_1"]);
    }

    [Fact]
    public void A_failed_write_is_tried_again_after_a_while_with_no_change_in_between()
    {
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem { Fault = WriteFault.Rename };
        Store(host).FileSystem = disk;

        SavedSettings.SetInt("Currency", 7);
        host.Step();
        Written(host);
        disk.Fault = WriteFault.None;
        // The disk works again, but these 60 frames are fewer than the retry delay covers, so the
        // change is still waiting.
        host.Step(60);
        Written(host);
        Assert.True(Store(host).HasUnsavedChanges);

        // Turns the delay into frames at 60 a second. With the frames already stepped, the total
        // is past the delay, so the retry falls due without any new change.
        host.Step((int)(SavedSettingsStore.RetryAfterFailure.TotalSeconds * 60));
        Written(host);

        Assert.False(Store(host).HasUnsavedChanges);
        Assert.Equal(7, (int)JsonNode.Parse(File.ReadAllText(SettingsFile))!["ints"]!["Currency"]!);
    }

    [Fact]
    public void A_save_while_the_writer_is_writing_waits_for_it_so_its_newer_values_land_last()
    {
        using var hold = new ManualResetEventSlim(false);
        // Only the first rename is held. The save's own rename must pass freely, or it would wait
        // on the same event.
        var disk = new FaultyFileSystem { HoldRenames = hold, HoldOnce = true };
        using var host = scratch.StartHost(disk);
        var store = Store(host);

        SavedSettings.SetInt("Currency", 1);
        host.Step();
        // The writer now holds the value 1 at its rename, so the 2 set next can reach the disk
        // only through the save.
        Assert.True(disk.RenameWaiting.Wait(TimeSpan.FromSeconds(30)));
        SavedSettings.SetInt("Currency", 2);

        // The save runs where it can be seen waiting; the writer is stuck renaming the frame's file.
        var saved = false;
        var saver = new Thread(() => saved = store.Save());
        saver.Start();
        // A thread in WaitSleepJoin is blocked, here behind the writer. A save that did not wait
        // would end early, and the spin stops for that as well so that the checks below can judge
        // it.
        Assert.True(SpinWait.SpinUntil(() => !saver.IsAlive || saver.ThreadState.HasFlag(ThreadState.WaitSleepJoin), TimeSpan.FromSeconds(30)));
        hold.Set();
        // Joining also makes the thread's result visible here before it is read.
        saver.Join();

        Assert.True(saved);
        // The writer's file with 1 lands first and the save's with 2 replaces it.
        Assert.Equal(2, disk.Replaces);
        Assert.Equal(2, (int)JsonNode.Parse(File.ReadAllText(SettingsFile))!["ints"]!["Currency"]!);
    }

    /// <summary>
    /// The mirror of the test before: here the save is stuck in the rename and the frame brings the
    /// newer value. The step must not block, and its change must not be lost when the save
    /// finishes.
    /// </summary>
    [Fact]
    public void A_frame_that_ends_while_a_save_writes_on_another_thread_is_written_after_it()
    {
        using var hold = new ManualResetEventSlim(false);
        var disk = new FaultyFileSystem { HoldRenames = hold, HoldOnce = true };
        using var host = scratch.StartHost(disk);
        var store = Store(host);

        SavedSettings.SetInt("Currency", 1);
        var saver = Task.Run(store.Save);
        // Waiting for the rename makes sure the save took its values before the 2 is set.
        Assert.True(disk.RenameWaiting.Wait(TimeSpan.FromSeconds(30)));
        SavedSettings.SetInt("Currency", 2);
        host.Step();
        hold.Set();

        Assert.True(saver.Wait(TimeSpan.FromSeconds(30)));
        // Save returns true only if nothing is left unsaved, and the frame's change came too late
        // for it.
        Assert.False(saver.Result, "the save carried 1, not the frame's 2");
        // The value handed over by the frame is written once the save is out of the way.
        Written(host);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, (int)JsonNode.Parse(File.ReadAllText(SettingsFile))!["ints"]!["Currency"]!);
    }

    /// <summary>
    /// A failed read says nothing about the content, which may be perfectly good, as it is here.
    /// The file is therefore moved aside before defaults can be saved over it.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_read_is_set_aside_before_anything_is_saved_over_it()
    {
        File.WriteAllText(SettingsFile, """{"format": 1, "ints": {"Currency": 900}}""");
        // Read straight from the disk, so the armed read fault does not affect the expected bytes.
        var original = File.ReadAllBytes(SettingsFile);
        var disk = new FaultyFileSystem { FailReads = true };
        using (var log = new LogCapture())
        using (var host = scratch.StartHost(disk))
        {
            Assert.Equal(0, SavedSettings.GetInt("Currency"));
            var error = Assert.Single(log.Errors);
            Assert.Contains("could not be read (simulated read error)", error, StringComparison.Ordinal);
            var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
            Assert.Contains("set aside as " + aside + "; starting from defaults", error, StringComparison.Ordinal);
            Assert.Equal(original, File.ReadAllBytes(aside));

            // With the original safe under another name, saving is allowed and a new file takes
            // the old name.
            disk.FailReads = false;
            SavedSettings.SetInt("Currency", 1);
            host.Step();
            Written(host);
        }

        using (scratch.StartHost())
        {
            Assert.Equal(1, SavedSettings.GetInt("Currency"));
        }
    }

    /// <summary>A file of about 300 KB: many good entries and, unless <paramref name="whole"/>, one unusable one; whole, it is cut short.</summary>
    private static string DamagedFile(bool whole)
    {
        // An entry such as "level_00042": 42 with its separator takes about 21 bytes, so 12,000 of
        // them come to a little over 250,000.
        var ints = string.Join(", ", Enumerable.Range(0, 12_000).Select(i => $"\"level_{i:D5}\": {i}"));
        var text = $"{{\"format\": 1, \"ints\": {{\"Currency\": 900, {ints}, \"bad\": \"x\"}}, \"strings\": {{\"name\": \"Zoë\"}}}}";
        // The last 30 characters are the brace that closes the ints and the whole strings section,
        // so the text stops right after the bad entry with two objects still open.
        return whole ? text[..(text.Length - 30)] : text;
    }

    public static TheoryData<bool> WholeOrEntries => new() { false, true };

    /// <summary>
    /// While the original has no copy, the store must refuse to write. The two cases reach that
    /// point differently: skipped entries need a full copy, which the full disk stops, and an
    /// unusable file needs a rename, which is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(WholeOrEntries))]
    public void An_unusable_original_that_cannot_be_set_aside_is_never_saved_over_until_it_is(bool whole)
    {
        File.WriteAllText(SettingsFile, DamagedFile(whole));
        var original = File.ReadAllBytes(SettingsFile);
        // The size matters: the copy has to be longer than the 88,064 bytes the disk takes, so
        // that it fails partway.
        Assert.InRange(original.Length, 250_000, 350_000);

        // Entries skipped: the whole copy meets a full disk. A whole file unusable: the rename is refused.
        var disk = whole ? new FaultyFileSystem { FailMoves = true } : new FaultyFileSystem { DiskFullAfterBytes = 86 * 1024 };
        using var log = new LogCapture();
        using var host = scratch.StartHost(disk);
        var store = Store(host);

        // With only entries skipped, the good ones are in use even though the copy failed; an
        // unusable file gives defaults.
        Assert.Equal(whole ? 0 : 900, SavedSettings.GetInt("Currency"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(whole ? "Setting the file aside as" : "copying the original whole to", error, StringComparison.Ordinal);
        Assert.Contains("nothing is saved over it", error, StringComparison.Ordinal);
        Assert.Equal(whole, error.Contains("starting from defaults", StringComparison.Ordinal));
        // The half-written copy must be gone, so that it cannot pass for a whole one.
        Assert.Equal([SavedSettingsStore.FileName], scratch.DataFiles());

        // Saving behind the frame and at once both fail rather than replace the original.
        SavedSettings.SetInt("Currency", 901);
        host.Step();
        Written(host);
        Assert.False(SavedSettings.Save());
        Assert.Equal(original, File.ReadAllBytes(SettingsFile));
        Assert.True(store.HasUnsavedChanges);
        // One error from the write behind the frame and one from the explicit save, each of which
        // tried again to set the original aside.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("could still not be set aside", StringComparison.Ordinal)));
        Assert.Equal([SavedSettingsStore.FileName], scratch.DataFiles());

        // Room again: the first write keeps the original whole aside, then replaces it.
        disk.DiskFullAfterBytes = null;
        disk.FailMoves = false;
        SavedSettings.SetInt("Currency", 902);
        host.Step();
        Written(host);

        var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The late success is logged as a warning that names the copy.
        Assert.Contains(log.Warnings, w => w.Contains("set aside as " + aside + " now", StringComparison.Ordinal));
        Assert.False(store.HasUnsavedChanges);
        var file = JsonNode.Parse(File.ReadAllText(SettingsFile))!;
        Assert.Equal(902, (int)file["ints"]!["Currency"]!);
        // Entries read at the start are still in memory and go into the new file, up to the last
        // level. After an unusable file there is nothing but the new value.
        Assert.Equal(whole ? null : "Zoë", (string?)file["strings"]!["name"]);
        Assert.Equal(whole ? null : 11_999, (int?)file["ints"]!["level_11999"]);
    }

    /// <summary>
    /// Lone surrogates in top-level names, once before the format marker and once on a member that
    /// is itself an object. Neither may stop the reader from finding the sections after it.
    /// </summary>
    public static TheoryData<string> TopLevelKeysThatAreNoText => new()
    {
        """{"\uD800x": 1, "format": 1, "ints": {"Currency": 900}}""",
        """{"format": 1, "\udc00 and more": {"Currency": 1}, "ints": {"Currency": 900}}""",
    };

    [Theory]
    [MemberData(nameof(TopLevelKeysThatAreNoText))]
    public void A_top_level_key_that_is_not_text_is_ignored_and_the_rest_of_the_file_kept(string content)
    {
        File.WriteAllText(SettingsFile, content);

        using var log = new LogCapture();
        using var host = scratch.StartHost();

        Assert.Equal(900, SavedSettings.GetInt("Currency"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("a top-level key that is not valid text", error, StringComparison.Ordinal);
        // Only the member with the bad name is dropped; the file as a whole still counts as
        // readable.
        Assert.DoesNotContain("starting from defaults", error, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The next save writes the file without it, under no other name either.
        SavedSettings.SetInt("Level", 2);
        Assert.True(SavedSettings.Save());
        var written = JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject();
        // Other unknown members are kept through a save, but this one has no name that could be
        // written, so only the four standard members remain.
        Assert.Equal(["format", "ints", "floats", "strings"], written.Select(member => member.Key));
        Assert.Equal(900, (int)written["ints"]!["Currency"]!);
    }

    [Fact]
    public void A_text_too_long_to_be_written_back_is_skipped_when_read_and_the_rest_is_kept()
    {
        // 170 million characters: a valid file, but more than the JSON writer takes in one value.
        const int length = 170_000_000;
        // The file is written in pieces of 1 MiB, so the test need not build the huge text in
        // memory.
        using (var file = File.Create(SettingsFile))
        {
            file.Write("""{"format": 1, "ints": {"Currency": 900}, "strings": {"huge": """u8);
            file.WriteByte((byte)'"');
            var chunk = Enumerable.Repeat((byte)'x', 1 << 20).ToArray();
            // The count runs below zero on the last pass: after 162 full chunks 130,688 bytes are
            // left, and Math.Min cuts the final write to that.
            for (var left = length; left > 0; left -= chunk.Length)
            {
                file.Write(chunk, 0, Math.Min(left, chunk.Length));
            }

            // The name is written as a JSON escape after the huge value, so reading it back shows
            // that the reader found the end of the skipped text.
            file.Write("\", \"name\": \"Zo\\u00eb\"}}"u8);
        }

        // Files of this size are compared by hash, so neither has to be held in memory.
        var digest = Digest(SettingsFile);
        using (var log = new LogCapture())
        using (var host = scratch.StartHost())
        {
            Assert.Equal(900, SavedSettings.GetInt("Currency"));
            Assert.Equal("Zoë", SavedSettings.GetString("name"));
            Assert.False(SavedSettings.HasKey("huge"));
            var error = Assert.Single(log.Errors);
            Assert.Contains($"strings.huge ({length + 4} characters) does not fit in a saves file", error, StringComparison.Ordinal);
            // The message must not quote the value it complains about.
            Assert.True(error.Length < 1000, "one short line");
            Assert.Equal(digest, Digest(Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"))));

            SavedSettings.SetInt("Currency", 901);
            // The save would fail if the huge text had been kept in memory, so success shows that
            // it was really left out.
            Assert.True(SavedSettings.Save());
        }

        using (scratch.StartHost())
        {
            Assert.Equal(901, SavedSettings.GetInt("Currency"));
            Assert.Equal("Zoë", SavedSettings.GetString("name"));
        }
    }

    [Fact]
    public void A_text_that_would_make_the_file_too_large_is_refused_with_an_error_and_the_key_keeps_its_value()
    {
        // Counted at six bytes a character, two of these fit in a saves file and a third does not.
        var text = new string('y', 20_000_000);
        var other = new string('z', 20_000_000);
        // This log spans both runs, which is why the second refusal brings the count to 2.
        using var log = new LogCapture();
        using (scratch.StartHost())
        {
            SavedSettings.SetString("a", text);
            // At six bytes a character each text counts as 120 million bytes, so "a" and "b"
            // together take 240 million.
            SavedSettings.SetString("b", text);
            SavedSettings.SetString("c", "short");
            Assert.Empty(log.Errors);

            // This would bring the total to 360 million. The check has to come before the old
            // value is dropped, so that "c" keeps "short".
            SavedSettings.SetString("c", text);

            var error = Assert.Single(log.Errors);
            Assert.Contains("\"c\" was not stored", error, StringComparison.Ordinal);
            Assert.Equal("short", SavedSettings.GetString("c"));

            // A value replaced gives back the room it took.
            SavedSettings.SetString("b", other);
            // The same object comes back, so the replacement was accepted; comparing references
            // also avoids going through 20 million characters.
            Assert.Same(other, SavedSettings.GetString("b"));
            Assert.Single(log.Errors);

            // Room made by a removal is room again.
            SavedSettings.DeleteKey("a");
            // Removing "a" brought the total down to about 120 million, so this text, refused
            // before, now fits.
            SavedSettings.SetString("c", text);
            Assert.Same(text, SavedSettings.GetString("c"));
            Assert.Single(log.Errors);
        }

        // What the file holds counts as it did before it was saved: there is still no room for a third.
        using (scratch.StartHost())
        {
            // Compared by content here, since the string was read from the file and is a new
            // object.
            Assert.Equal(other, SavedSettings.GetString("b"));
            // "b" and "c" were loaded at full length and take up the room again, so a third text
            // is refused just as in the first run.
            SavedSettings.SetString("a", text);
            Assert.Equal(2, log.Errors.Count);
            Assert.False(SavedSettings.HasKey("a"));
        }
    }

    /// <summary>
    /// Hashes the file as a stream, which keeps memory use small for the largest files; equal hex
    /// strings are taken as equal content.
    /// </summary>
    private static string Digest(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(stream));
    }
}
