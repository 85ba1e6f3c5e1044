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
            SavedSettings.SetFloat("Odd", float.NaN);
            SavedSettings.SetFloat("Far", float.NegativeInfinity);
            SavedSettings.SetString("Name", "Zoë \"the\" hunter\n");
            SavedSettings.SetString("Gone", "x");
            SavedSettings.DeleteKey("Gone");
            Assert.False(File.Exists(SettingsFile));

            host.Step();
            Written(host);

            Assert.True(File.Exists(SettingsFile));
            Assert.False(host.Runtime.GetModule<SavedSettingsStore>().HasUnsavedChanges);
        }

        using (scratch.StartHost())
        {
            Assert.Equal(7, SavedSettings.GetInt("PlayerLevel"));
            Assert.Equal(int.MinValue, SavedSettings.GetInt("Lowest"));
            Assert.Equal(0.1f, SavedSettings.GetFloat("Volume"));
            Assert.True(float.IsNaN(SavedSettings.GetFloat("Odd")));
            Assert.Equal(float.NegativeInfinity, SavedSettings.GetFloat("Far"));
            Assert.Equal("Zoë \"the\" hunter\n", SavedSettings.GetString("Name"));
            Assert.False(SavedSettings.HasKey("Gone"));
        }
    }

    [Fact]
    public void Frames_without_changes_write_nothing_and_setting_the_same_value_is_no_change()
    {
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem();
        host.Runtime.GetModule<SavedSettingsStore>().FileSystem = disk;

        SavedSettings.SetInt("Currency", 5);
        host.Step(3);
        Written(host);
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
            SavedSettings.SetInt("written", 1);
            host.Step();

            Assert.False(SavedSettings.HasKey("a"));
            Assert.False(SavedSettings.HasKey("b"));
            Assert.False(SavedSettings.HasKey("c"));
        }

        var file = JsonNode.Parse(File.ReadAllText(SettingsFile))!;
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
        Assert.Equal("fallback", SavedSettings.GetString("tutorial_done", "fallback"));
        Assert.Equal(-1f, SavedSettings.GetFloat("tutorial_done", -1f));
        Assert.Equal(0, SavedSettings.GetInt("label"));
        Assert.True(SavedSettings.HasKey("tutorial_done"));

        SavedSettings.SetFloat("label", 2.5f);
        Assert.Equal("", SavedSettings.GetString("label"));
        Assert.Equal(2.5f, SavedSettings.GetFloat("label"));

        host.Step();
        Written(host);
        var file = JsonNode.Parse(File.ReadAllText(SettingsFile))!;
        Assert.Equal(1, (int)file["ints"]!["tutorial_done"]!);
        Assert.Null(file["strings"]!["label"]);
    }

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
            before = File.ReadAllBytes(SettingsFile);

            disk.Fault = fault;
            SavedSettings.SetInt("Currency", 20);
            SavedSettings.SetString("CurrentLevel_1", "stage-4");
            host.Step();
            Written(host);

            Assert.Equal(before, File.ReadAllBytes(SettingsFile));
            Assert.Contains(log.Errors, e => e.Contains("Could not save settings", StringComparison.Ordinal));
            Assert.True(host.Runtime.GetModule<SavedSettingsStore>().HasUnsavedChanges);
        }

        // The run died with the fault still armed (its quit flush failed too).
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        using (var host = scratch.StartHost())
        {
            Assert.Equal(10, SavedSettings.GetInt("Currency"));
            Assert.False(SavedSettings.HasKey("CurrentLevel_1"));

            // The next run writes its changes whole once the disk behaves.
            SavedSettings.SetInt("Currency", 30);
            host.Step();
        }

        using (scratch.StartHost())
        {
            Assert.Equal(30, SavedSettings.GetInt("Currency"));
        }
    }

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
        Assert.Equal(1, disk.Replaces);
        Assert.False(host.Runtime.GetModule<SavedSettingsStore>().HasUnsavedChanges);
        Assert.Empty(Directory.GetFiles(scratch.Data, "*.tmp"));
    }

    [Fact]
    public void The_main_thread_never_waits_on_a_slow_disk_and_changes_made_meanwhile_go_out_in_one_write()
    {
        using var hold = new ManualResetEventSlim(false);
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem { HoldRenames = hold };
        Store(host).FileSystem = disk;

        SavedSettings.SetInt("Currency", 1);
        host.Step();
        Assert.True(disk.RenameWaiting.Wait(HostWaits.Limit));

        // The disk is stuck in the first write; frames go on and keep changing the settings.
        for (var coins = 2; coins <= 10; coins++)
        {
            SavedSettings.SetInt("Currency", coins);
            host.Step();
        }

        Assert.True(Store(host).HasUnsavedChanges);
        Assert.False(File.Exists(SettingsFile));

        disk.HoldRenames = null;
        hold.Set();
        Written(host);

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
            SavedSettings.SetString("CurrentLevel_1", "stage-2");

            // Let the stuck write go only once the quit is waiting for it.
            _ = Task.Run(() =>
            {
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

        Assert.Equal(2, disk.Replaces);
    }

    [Fact]
    public void Each_write_goes_through_a_flushed_temporary_file_and_the_folder_is_flushed_after_the_rename()
    {
        using var host = scratch.StartHost();
        var disk = new FaultyFileSystem();
        Store(host).FileSystem = disk;

        SavedSettings.SetInt("Currency", 3);
        Assert.True(SavedSettings.Save());

        Assert.Equal(
            [$"create {SavedSettingsStore.FileName}.tmp", "flush", $"replace {SavedSettingsStore.FileName}", $"flush folder {Path.GetFullPath(scratch.Data)}"],
            disk.Steps);
        Assert.Equal(OperatingSystem.IsLinux(), AtomicFile.FlushDirectory(scratch.Data));
        Assert.False(AtomicFile.FlushDirectory(Path.Combine(scratch.Data, "missing")));
    }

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
            var error = Assert.Single(log.Errors);
            Assert.Contains("starting from defaults", error, StringComparison.Ordinal);

            var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);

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
        var quotes = Enumerable.Range(0, valid.Length).Where(i => valid[i] == '"').ToArray();
        string[] escapes = ["\\udc00", "\\ud800", "\\udfff", "\\ud83d", "\\ud83d\\u0041"];
        var random = new Random(damage.Length * 7919);
        for (var round = 0; round < 300; round++)
        {
            byte[] content;
            switch (damage)
            {
                case "mangled bytes":
                    content = (byte[])valid.Clone();
                    for (var c = random.Next(1, 6); c > 0; c--)
                    {
                        content[random.Next(content.Length)] = (byte)random.Next(256);
                    }

                    content = random.Next(4) == 0 ? content[..random.Next(content.Length)] : content;
                    break;
                case "lone surrogate escapes":
                    var at = quotes[random.Next(quotes.Length)] + 1;
                    content = [.. valid[..at], .. System.Text.Encoding.ASCII.GetBytes(escapes[random.Next(escapes.Length)]), .. valid[at..]];
                    break;
                default:
                    content = new byte[random.Next(1, 200)];
                    random.NextBytes(content);
                    if (random.Next(2) == 0)
                    {
                        content[0] = (byte)'{';
                    }

                    break;
            }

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
            _ = SavedSettings.GetInt("i1") + SavedSettings.GetFloat("f1") + SavedSettings.GetString("s1").Length;
            Assert.True(host.Runtime.TryGetModule<SavedSettingsStore>(out var store));
            var asides = Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*");
            if (log.Errors.Count > 0)
            {
                Assert.Equal(content, File.ReadAllBytes(Assert.Single(asides)));
            }

            SavedSettings.SetString("after", "damage");
            Assert.True(store!.Save());
            foreach (var aside in asides)
            {
                File.Delete(aside);
            }
        }

        using (scratch.StartHost())
        {
            Assert.Equal("damage", SavedSettings.GetString("after"));
        }
    }

    [Fact]
    public void Unusable_entries_are_skipped_and_the_rest_kept_with_a_copy_of_the_original()
    {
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
        var error = Assert.Single(log.Errors);
        Assert.Contains("ints.bad", error, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(scratch.Data, SavedSettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(content, File.ReadAllText(SettingsFile));
    }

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
}
