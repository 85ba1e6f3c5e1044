using Gloamery.Desktop.Launch;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The start-up compile profile's files. The runtime takes one profile folder per process, so these
/// check only what the game does with the files around it, whichever folder the runtime writes to.
/// </summary>
public sealed class StartUpCompileProfileTests : IDisposable
{
    /// <summary>
    /// The program folder takes this path plus "-program", which makes it a sibling of the cache
    /// and not part of it, so Dispose has to delete both.
    /// </summary>
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "gloamery-jitprofile-" + Guid.NewGuid().ToString("N")[..12]);

    private string Folder => Path.Combine(_cache, StartUpCompileProfile.FolderName);

    [Fact]
    public void A_start_records_into_its_own_copy_puts_it_in_place_at_the_end_and_sweeps_only_old_leftovers()
    {
        Directory.CreateDirectory(Folder);
        var stable = Path.Combine(Folder, StartUpCompileProfile.FileName);
        File.WriteAllBytes(stable, [1, 2, 3, 4]);
        var killedLongAgo = Path.Combine(Folder, "start-up.1.recording");
        var runningBeside = Path.Combine(Folder, "start-up.2.recording");
        File.WriteAllBytes(killedLongAgo, [9]);
        // Two hours back makes this leftover old enough to sweep, while the one written just now
        // must stay, since another running start may own it.
        File.SetLastWriteTimeUtc(killedLongAgo, DateTime.UtcNow.AddHours(-2));
        File.WriteAllBytes(runningBeside, [8]);
        // The build's profile is a day older than the cached one, so the recording must begin with
        // 1, 2, 3, 4 and not 7, 7.
        var program = ProgramFolderWithProfile([7, 7], DateTime.UtcNow.AddDays(-1));

        var profile = StartUpCompileProfile.Begin(_cache, program);

        Assert.NotNull(profile);
        var mine = Path.Combine(Folder, $"start-up.{Environment.ProcessId}.recording");
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(mine));
        // The stable file is copied, not moved, so it stays available while this start records.
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(stable));
        Assert.False(File.Exists(killedLongAgo));
        Assert.True(File.Exists(runningBeside));

        profile.End();
        // Ending twice must be harmless: the second call finds the recording already gone.
        profile.End();

        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(stable));
        Assert.True(File.Exists(runningBeside));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_ended_aside_is_in_place_and_the_rest_of_the_run_compiles_from_the_build_s_profile_and_keeps_nothing(bool buildLeftOne)
    {
        var program = ProgramFolderWithProfile([7, 7], DateTime.UtcNow);
        Directory.CreateDirectory(Folder);
        var stable = Path.Combine(Folder, StartUpCompileProfile.FileName);
        File.WriteAllBytes(stable, [1, 2, 3]);
        // The helper always writes a profile, so the case without one deletes it again and keeps
        // the folder.
        if (!buildLeftOne)
        {
            File.Delete(Path.Combine(program, StartUpCompileProfile.FileName));
        }

        var profile = StartUpCompileProfile.Begin(_cache, program);
        Assert.NotNull(profile);
        var mine = Path.Combine(Folder, $"start-up.{Environment.ProcessId}.recording");
        var pastFirstMenu = Path.Combine(Folder, $"start-up.{Environment.ProcessId}.past-first-menu.recording");
        Assert.True(File.Exists(mine));

        var aside = profile.EndStartUpAside();
        // A repeated call must answer with the same task, so the start is ended only once and each
        // caller can wait for it.
        Assert.Same(aside, profile.EndStartUpAside());
        aside.Wait();

        // The start's recording is in place as soon as it ends; the rest of the run reads the
        // build's profile from a copy of its own.
        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(stable));
        Assert.Equal(buildLeftOne, File.Exists(pastFirstMenu));
        if (buildLeftOne)
        {
            Assert.Equal([7, 7], File.ReadAllBytes(pastFirstMenu));
        }

        // The bytes are read back here instead of being taken as 1, 2, 3, so the later comparison
        // holds whatever the start's recording added, and shows only whether the rest of the run
        // changed them.
        var keptAfterStart = File.ReadAllBytes(stable);
        profile.End();
        profile.End();

        Assert.False(File.Exists(pastFirstMenu));
        Assert.Equal(keptAfterStart, File.ReadAllBytes(stable));
        // The one file left is the stable profile; both recordings of this process are gone.
        Assert.Single(Directory.GetFiles(Folder));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_start_and_the_first_after_a_build_read_the_profile_the_build_left_beside_the_program(bool olderInCache)
    {
        // Without a cached profile the cache folder does not exist yet and Begin has to make it.
        // With one, the cached file is a day older than the build's. Both cases must start from 7,
        // 7.
        if (olderInCache)
        {
            Directory.CreateDirectory(Folder);
            var cached = Path.Combine(Folder, StartUpCompileProfile.FileName);
            File.WriteAllBytes(cached, [1]);
            File.SetLastWriteTimeUtc(cached, DateTime.UtcNow.AddDays(-1));
        }

        var profile = StartUpCompileProfile.Begin(_cache, ProgramFolderWithProfile([7, 7], DateTime.UtcNow));

        Assert.NotNull(profile);
        Assert.Equal([7, 7], File.ReadAllBytes(Path.Combine(Folder, $"start-up.{Environment.ProcessId}.recording")));
        profile.End();
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_leaves_the_start_without_a_profile()
    {
        Directory.CreateDirectory(_cache);
        // A file already holding the folder's name makes creating the folder fail, and Begin must
        // answer null instead of throwing.
        File.WriteAllText(Folder, "a file where the folder should be");

        Assert.Null(StartUpCompileProfile.Begin(_cache));
    }

    private string ProgramFolderWithProfile(byte[] bytes, DateTime written)
    {
        var program = _cache + "-program";
        Directory.CreateDirectory(program);
        var file = Path.Combine(program, StartUpCompileProfile.FileName);
        File.WriteAllBytes(file, bytes);
        // The time is set after the bytes, because writing them would reset it to now.
        File.SetLastWriteTimeUtc(file, written);
        return program;
    }

    public void Dispose()
    {
        foreach (var folder in new[] { _cache, _cache + "-program" })
        {
            // The try sits inside the loop so that a program folder a test never made, or one that
            // cannot be deleted, does not keep the other from being removed.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
