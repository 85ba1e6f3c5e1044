/*
 * Checks how a settings file is replaced on disk: through a fresh temporary file beside it that is
 * then renamed over it. Some tests call AtomicFile or DiskFileSystem directly, others start a host
 * and look at the folder afterwards. Links are planted inside the scratch data folder and lead to
 * files outside it, so a write that followed one would show up in the outside file.
 * FaultyFileSystem is used here with no fault armed, only to record the steps.
 */
using Gloamery.Engine.Storage;
using Xunit;

namespace Gloamery.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly IoScratch scratch = new();

    public void Dispose() => scratch.Dispose();

    private string SettingsFile => Path.Combine(scratch.Data, SavedSettingsStore.FileName);

    /// <summary>A file outside the data folder that a planted link leads to.</summary>
    private string Outside(string name, string text = "outside")
    {
        var path = Path.Combine(scratch.Root, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The three things that can hold a name already: a plain file, a link whose target exists, and
    /// a link whose target does not.
    /// </summary>
    public static TheoryData<string> Plants => new() { "file", "link to a file", "link to nothing" };

    [Theory]
    [MemberData(nameof(Plants))]
    public void A_new_file_is_never_opened_through_whatever_already_has_its_name(string plant)
    {
        var outside = Outside("victim.txt");
        // The name has the shape of a temporary file, with a leading dot and eight hex digits
        // before the extension.
        var path = Path.Combine(scratch.Data, ".planted.0123abcd.tmp");
        var missing = Path.Combine(scratch.Root, "created-through-link.txt");
        switch (plant)
        {
            case "file":
                File.WriteAllText(path, "there before");
                break;
            case "link to a file":
                File.CreateSymbolicLink(path, outside);
                break;
            // Opening this link for writing could create its target, which is why the missing file
            // is checked below.
            default:
                File.CreateSymbolicLink(path, missing);
                break;
        }

        // Create must fail when the name is taken, not truncate or follow what is there.
        Assert.ThrowsAny<IOException>(() => DiskFileSystem.Instance.Create(path).Dispose());

        Assert.Equal("outside", File.ReadAllText(outside));
        Assert.False(File.Exists(missing));
        if (plant == "file")
        {
            Assert.Equal("there before", File.ReadAllText(path));
        }
    }

    [Fact]
    public void Each_write_makes_a_hidden_temporary_file_of_its_own_beside_the_file()
    {
        var disk = new FaultyFileSystem();
        // The two contents differ by a space, so the final read shows that the second write
        // replaced the first.
        AtomicFile.Write(SettingsFile, "{}"u8, disk);
        AtomicFile.Write(SettingsFile, "{ }"u8, disk);

        // Cutting off the step's prefix leaves the bare file name, as in "create x.tmp" giving
        // "x.tmp".
        var temporaries = disk.Steps.Where(s => s.StartsWith("create ", StringComparison.Ordinal)).Select(s => s["create ".Length..]).ToList();
        Assert.Equal(2, temporaries.Count);
        Assert.NotEqual(temporaries[0], temporaries[1]);
        Assert.All(temporaries, t => Assert.True(AtomicFile.IsTemporaryOf(SavedSettingsStore.FileName, t), t));
        Assert.Equal("{ }", File.ReadAllText(SettingsFile));
        // Both temporaries were renamed over the settings file, so it is the only file left.
        Assert.Equal([SavedSettingsStore.FileName], Directory.GetFiles(scratch.Data).Select(Path.GetFileName));
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_removed_at_start_and_saving_never_writes_through_it()
    {
        var outside = Outside("victim.txt");
        var planted = SettingsFile + ".tmp";
        File.CreateSymbolicLink(planted, outside);

        using (var host = scratch.StartHost())
        {
            SavedSettings.SetInt("Currency", 5);
            Assert.True(SavedSettings.Save());
        }

        Assert.Equal("outside", File.ReadAllText(outside));
        Assert.Equal([SavedSettingsStore.FileName], scratch.DataFiles());
        // No link target means the settings file is a plain file, not the planted link moved to
        // its name.
        Assert.Null(new FileInfo(SettingsFile).LinkTarget);
        using (scratch.StartHost())
        {
            Assert.Equal(5, SavedSettings.GetInt("Currency"));
        }
    }

    [Fact]
    public void Leftover_temporaries_are_unlinked_at_start_and_what_they_lead_to_stays()
    {
        var outside = Outside("victim.txt");
        // The names the start cleans up: hidden ones with eight lower-case hex digits, and the
        // fixed name without a dot or digits.
        string[] ours = [".saved-settings.json.0123abcd.tmp", ".saved-settings.json.89abcdef.tmp", "saved-settings.json.tmp"];
        // Near misses that must survive: upper-case digits, seven or nine digits, an extra ending,
        // no leading dot, another file's name, and a letter before the name.
        string[] others =
        [
            ".saved-settings.json.0123ABCD.tmp", // not how ours are named
            ".saved-settings.json.0123abc.tmp",
            ".saved-settings.json.0123abcde.tmp",
            ".saved-settings.json.0123abcd.tmp.keep",
            "saved-settings.json.0123abcd.tmp",
            ".other.json.0123abcd.tmp",
            ".xsaved-settings.json.0123abcd.tmp",
        ];
        // Text that stops in the middle of a key, as an interrupted write would leave it.
        File.WriteAllText(Path.Combine(scratch.Data, ours[0]), "{\"format\": 1, \"ints\": {\"Cur");
        File.CreateSymbolicLink(Path.Combine(scratch.Data, ours[1]), outside);
        File.CreateSymbolicLink(Path.Combine(scratch.Data, ours[2]), Path.Combine(scratch.Root, "nowhere"));
        foreach (var other in others)
        {
            File.WriteAllText(Path.Combine(scratch.Data, other), "someone else's");
        }

        using (scratch.StartHost())
        {
            // A read changes nothing, so no settings file is written and the folder should end up
            // holding just the other names.
            _ = SavedSettings.HasKey("anything");
        }

        // Both sides are sorted because a folder listing has no promised order.
        Assert.Equal(others.Order(StringComparer.Ordinal), scratch.DataFiles().Order(StringComparer.Ordinal));
        Assert.Equal("outside", File.ReadAllText(outside));
    }

    [Fact]
    public void The_folder_flush_closes_the_folder_it_opens()
    {
        var folder = Directory.CreateDirectory(Path.Combine(scratch.Root, "flushed")).FullName;
        for (var i = 0; i < 3; i++)
        {
            // The result says whether the folder was flushed: true on Linux, false on other
            // systems. Repeating the call gives an unclosed descriptor three chances to show up
            // below.
            Assert.Equal(OperatingSystem.IsLinux(), AtomicFile.FlushDirectory(folder));
        }

        // A missing folder gives false, not an exception.
        Assert.False(AtomicFile.FlushDirectory(Path.Combine(scratch.Data, "missing")));
        if (OperatingSystem.IsLinux())
        {
            // Nothing else opens this folder: any descriptor still on it is one the flush left open.
            // All entries: a descriptor on a folder is a link to a folder, which a listing of files leaves out.
            var open = Directory.GetFileSystemEntries("/proc/self/fd").Select(LinkTarget).Count(target => target == folder);
            Assert.Equal(0, open);
        }
    }

    // A descriptor closed by another thread meanwhile has no target any more.
    private static string? LinkTarget(string descriptor)
    {
        try
        {
            return new FileInfo(descriptor).LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
