/*
 * Exercises FileUtility and FileDownloadRequest against a real temporary directory, with a
 * loopback server for the transfers. Each test builds its own fixture, because the base paths and
 * the log are statics. The file helpers mostly report trouble as a logged error with a null or
 * false result, so tests read the captured errors and then look at the disk directly to see that
 * nothing was changed. Downloads are judged by status code, event order and the files left behind.
 */
using Gloamery.EngineKit;
using Gloamery.EngineKit.Net;
using Maltrove.Utility;
using Maltrove.Web;
using Maltrove.Tests.Support;
using Xunit;
using MaltroveApplication = Maltrove.Engine.Application;

namespace Maltrove.Tests.Utility;

public class FileUtilityTests
{
    /// <summary>
    /// What counts is where the path ends, not whether it contains "..": "a/../b.txt" resolves to
    /// b.txt inside the directory, while "a/../../escape.txt" ends one level above it. A rooted
    /// path is refused for the same reason. Global has no directory to stay in, so both of its
    /// paths pass.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", TargetDirectory.PersistentDataPath, true)]
    [InlineData("a/../b.txt", TargetDirectory.PersistentDataPath, true)]
    [InlineData("../escape.txt", TargetDirectory.PersistentDataPath, false)]
    [InlineData("a/../../escape.txt", TargetDirectory.Cache, false)]
    [InlineData("/etc/passwd", TargetDirectory.DataPath, false)]
    [InlineData("../../anything", TargetDirectory.StreamingAssets, false)]
    [InlineData("/tmp/x.txt", TargetDirectory.Global, true)]
    [InlineData("../x.txt", TargetDirectory.Global, true)]
    public void Relative_paths_stay_inside_their_directory(string relative, TargetDirectory target, bool allowed)
    {
        using var fx = new EngineFixture();
        if (allowed)
        {
            string full = FileUtility.GetGlobalPathToFile(relative, target);
            if (target != TargetDirectory.Global)
            {
                // The base is normalised first, since a raw prefix comparison could fail on a
                // differently spelled but equal path.
                Assert.StartsWith(Path.GetFullPath(BasePath(target)), full, StringComparison.Ordinal);
            }
        }
        else
        {
            // The path method itself throws, whereas the read and the existence check below turn
            // the same refusal into null or false plus a logged error. Callers of those two need
            // no catch for it.
            Assert.Throws<ArgumentException>(() => FileUtility.GetGlobalPathToFile(relative, target));
            Assert.Null(FileUtility.ReadTextFile(relative, target));
            Assert.False(FileUtility.FileExists(relative, target));
            Assert.NotEmpty(fx.Framework.Errors);
        }
    }

    [Fact]
    public void A_link_inside_the_directory_does_not_lead_out_of_it()
    {
        using var fx = new EngineFixture();
        // A sibling of the data directory that borrows its unique name, so runs do not collide.
        // The fixture does not remove it, hence the finally block.
        string outside = Path.Combine(fx.DataDirectory, "..", Path.GetFileName(fx.DataDirectory) + "-outside");
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "kept.txt"), "outside");
            string persistent = MaltroveApplication.PersistentDataPath;
            Directory.CreateDirectory(persistent);
            Directory.CreateSymbolicLink(Path.Combine(persistent, "linked"), outside);
            // The target does not exist yet, so a check that looks at existing files alone would
            // miss it, and writing through the link would create new.txt outside.
            File.CreateSymbolicLink(Path.Combine(persistent, "dangling.txt"), Path.Combine(outside, "new.txt"));
            Directory.CreateDirectory(Path.Combine(persistent, "inner"));
            // A link that points back up to the persistent directory: unusual, but its target is
            // still inside, so it must keep working.
            Directory.CreateSymbolicLink(Path.Combine(persistent, "inner", "back"), persistent);

            // None of these calls may throw; each has to leave the outside directory as it is. The
            // assertions below judge them together.
            FileUtility.WriteTextFile("linked/new.txt", "written", TargetDirectory.PersistentDataPath);
            FileUtility.WriteTextFile("dangling.txt", "written", TargetDirectory.PersistentDataPath);
            Assert.Null(FileUtility.ReadTextFile("linked/kept.txt", TargetDirectory.PersistentDataPath));
            FileUtility.MoveFile("linked/kept.txt", "moved.txt", TargetDirectory.PersistentDataPath);
            FileUtility.DeleteFile("linked/kept.txt", TargetDirectory.PersistentDataPath);

            // One check for four operations: new.txt would show that a write got through, and a
            // missing kept.txt that the move or the delete did.
            Assert.Equal(["kept.txt"], Directory.GetFiles(outside).Select(Path.GetFileName));
            Assert.Equal("outside", File.ReadAllText(Path.Combine(outside, "kept.txt")));
            Assert.False(File.Exists(Path.Combine(persistent, "moved.txt")));
            Assert.Contains(fx.Framework.Errors, e => e.Contains("leaves the PersistentDataPath directory", StringComparison.Ordinal));

            // A link that stays inside is followed as before.
            FileUtility.WriteTextFile("inner/back/inside.txt", "fine", TargetDirectory.PersistentDataPath);
            // Read by its direct path to show that "inner/back/inside.txt" landed in the
            // persistent directory itself.
            Assert.Equal("fine", File.ReadAllText(Path.Combine(persistent, "inside.txt")));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_streaming_assets_are_read_only()
    {
        using var fx = new EngineFixture();
        FileUtility.WriteTextFile("dir/sub/file.json", "first", TargetDirectory.PersistentDataPath);
        // The accent makes the read-back depend on writing and reading with matching encodings,
        // and the second write has to replace the first text, not append to it.
        FileUtility.WriteTextFile("dir/sub/file.json", "sécond", TargetDirectory.PersistentDataPath);
        Assert.Equal("sécond", FileUtility.ReadTextFile("dir/sub/file.json", TargetDirectory.PersistentDataPath));
        // Exactly one file may remain in the directory, so any helper file used during a write
        // must be gone by now.
        Assert.Single(Directory.GetFiles(Path.Combine(MaltroveApplication.PersistentDataPath, "dir/sub")));

        // The directory "moved" does not exist at this point, so the move has to create it.
        FileUtility.MoveFile("dir/sub/file.json", "moved/file.json", TargetDirectory.PersistentDataPath);
        FileUtility.WriteTextFile("dir/other.json", "x", TargetDirectory.PersistentDataPath);
        // The target is taken now. The move must log an error and keep the target's text, which
        // the read below confirms.
        FileUtility.MoveFile("dir/other.json", "moved/file.json", TargetDirectory.PersistentDataPath);
        Assert.Contains("Cannot move file to the occupied path.", fx.Framework.Errors);
        Assert.Equal("sécond", FileUtility.ReadTextFile("moved/file.json", TargetDirectory.PersistentDataPath));

        FileUtility.WriteTextFile("x.txt", "no", TargetDirectory.StreamingAssets);
        FileUtility.DeleteFile("x.txt", TargetDirectory.StreamingAssets);
        Assert.Contains("You can't write to Streaming assets in runtime!", fx.Framework.Errors);
        Assert.Contains("You can't modify Streaming Assets in runtime!", fx.Framework.Errors);

        FileUtility.DeleteFile("moved/file.json", TargetDirectory.PersistentDataPath);
        // Deleting a file that is already gone must pass without an exception.
        FileUtility.DeleteFile("moved/file.json", TargetDirectory.PersistentDataPath);
        Assert.False(FileUtility.FileExists("moved/file.json", TargetDirectory.PersistentDataPath));
    }

    // The error text for each kind; null: raised again. Codes are those .NET reports on this platform.
    public static TheoryData<Exception, string?> IoErrors => new()
    {
        { new UnauthorizedAccessException("denied"), "access denied" },
        { new FileNotFoundException("gone"), "not found" },
        { new IOException("No space left on device", 28), "the disk is full" },
        { new IOException("Disk quota exceeded", 122), "the disk is full" },
        { new IOException("Directory not empty", 39), "the directory is not empty" },
        { new IOException("Resource temporarily unavailable", 11), "the file is in use" },
        { new IOException("sharing", unchecked((int)0x80070020)), "the file is in use" },
        { new InvalidOperationException("not io"), "not io" },
        { new IOException("Input/output error", 5), null },
    };

    /// <summary>
    /// Two outcomes: a known kind of failure is logged and returned as false, and an I/O error
    /// without a known meaning is raised again. The number given to IOException becomes its
    /// HResult, which is what tells these cases apart, as the messages are not compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(IoErrors))]
    public void Io_errors_are_logged_as_failures_or_raised(Exception error, string? logged)
    {
        // The lighter fixture is enough, as the handler is called directly and no file is touched.
        using var fx = new FrameworkFixture();
        if (logged is null)
        {
            // The same exception object has to come out, not a copy or a wrapper, so its details
            // survive.
            Assert.Same(error, Assert.ThrowsAny<Exception>(() => FileUtility.HandleIoFailure(error, "write", "f")));
        }
        else
        {
            Assert.False(FileUtility.HandleIoFailure(error, "write", "f"));
            // For a full disk the line starts "Can't write f: the disk is full". Comparing the
            // start leaves room for details after it.
            Assert.Contains(fx.Errors, e => e.StartsWith("Can't write f: " + logged, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(28, "DiskFull")]
    [InlineData(122, "DiskFull")]
    [InlineData(39, "DirectoryNotEmpty")]
    [InlineData(11, "SharingViolation")]
    [InlineData(112, "Other")]
    [InlineData(5, "Other")]
    public void Linux_error_codes_are_judged_by_their_linux_meaning(int errno, string expected)
    {
        // On other systems the test ends here and passes without checking anything, because the
        // numbers are Linux ones.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The expected kind is passed as text, so renaming a member of the enum breaks these rows
        // without a compile error.
        Assert.Equal(expected, FileUtility.Classify(new IOException("errno " + errno, errno)).ToString());
    }

    [Fact]
    public void Real_system_errors_are_told_apart_a_full_disk_and_a_directory_that_is_not_empty()
    {
        // Linux offers this device, on which every write fails for lack of space. Asserting that
        // it exists gives a clear message on a machine without it.
        Assert.True(File.Exists("/dev/full"), "this machine has no /dev/full");
        var full = Assert.ThrowsAny<IOException>(() =>
        {
            using var stream = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            stream.Write(new byte[4096]);
            // The stream may hold the bytes in its buffer, so the flush forces them to the device,
            // where the real error arises.
            stream.Flush(true);
        });
        Assert.Equal(FileUtility.IoFailure.DiskFull, FileUtility.Classify(full));

        using var fx = new EngineFixture();
        FileUtility.WriteTextFile("busy/file.txt", "x", TargetDirectory.PersistentDataPath);
        // Without recursion the system itself refuses a directory that has a file in it, which
        // yields a genuine error to classify.
        FileUtility.DeleteDirectory("busy", TargetDirectory.PersistentDataPath, recursive: false);
        Assert.True(FileUtility.FileExists("busy/file.txt", TargetDirectory.PersistentDataPath));
        Assert.Contains(fx.Framework.Errors, e => e.Contains("the directory is not empty", StringComparison.Ordinal));
        Assert.DoesNotContain(fx.Framework.Errors, e => e.Contains("disk is full", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each of these names the target directory itself: nothing, white space, a dot, or a step down
    /// and back up, as in "kept/..". Without the refusal, one bad argument would delete all
    /// persistent data.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\t\n")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("kept/..")]
    public void Deleting_the_directory_itself_is_refused_with_an_error(string relative)
    {
        using var fx = new EngineFixture();
        FileUtility.WriteTextFile("kept/progress.txt", "x", TargetDirectory.PersistentDataPath);

        FileUtility.DeleteDirectory(relative, TargetDirectory.PersistentDataPath);

        Assert.True(FileUtility.FileExists("kept/progress.txt", TargetDirectory.PersistentDataPath));
        Assert.Contains(fx.Framework.Errors, e => e.Contains("Refusing to delete", StringComparison.Ordinal));

        // Shows that the refusal concerns the root alone. It also pins the default of the
        // recursive parameter, since "kept" still holds a file and is removed without passing it.
        FileUtility.DeleteDirectory("kept", TargetDirectory.PersistentDataPath);
        Assert.False(FileUtility.FileExists("kept/progress.txt", TargetDirectory.PersistentDataPath));
    }

    /// <summary>
    /// Both requests must reach their final status before StartDownload returns, since the
    /// assertions follow directly and the host is not stepped.
    /// </summary>
    [Fact]
    public void Downloads_fail_at_once_for_an_existing_file_or_another_scheme()
    {
        using var fx = new EngineFixture();
        string existing = fx.PersistentFile("there.bin");
        File.WriteAllText(existing, "old");
        // With main-thread dispatch off, Failed is raised without a host step; otherwise the count
        // below would still be 0.
        var request = new FileDownloadRequest("http://127.0.0.1:9/never", existing) { DispatchEventsInMainThread = false };
        int failed = 0;
        request.Failed += () => failed++;
        request.StartDownload();
        Assert.Equal((FileDownloaderStatusCode.FileAlreadyExist, 1, true), (request.StatusCode, failed, request.Completed));
        Assert.Equal("old", File.ReadAllText(existing));

        // A scheme other than HTTP counts as a bad request, even though the file it names could be
        // read.
        var local = new FileDownloadRequest("file:///etc/passwd", "copy.txt", TargetDirectory.PersistentDataPath) { DispatchEventsInMainThread = false };
        local.StartDownload();
        Assert.Equal(FileDownloaderStatusCode.BadWebRequest, local.StatusCode);
        Assert.False(File.Exists(fx.PersistentFile("copy.txt")));
    }

    /// <summary>
    /// A 200 answer is not enough for success: the last row breaks off in the middle of the body
    /// and must end as UnknownError without a file.
    /// </summary>
    [Theory]
    [InlineData(200, false, FileDownloaderStatusCode.Success, true)]
    [InlineData(404, false, FileDownloaderStatusCode.BadWebRequest, false)]
    [InlineData(503, false, FileDownloaderStatusCode.ServerError, false)]
    [InlineData(200, true, FileDownloaderStatusCode.UnknownError, false)]
    public void Downloads_map_the_answer_and_leave_no_file_on_failure(int status, bool truncated, int code, bool fileExpected)
    {
        using var fx = new EngineFixture();
        // Cuts the reply after 3 of the 7 characters of "payload" when the row asks for it; null
        // sends the whole body.
        using var server = new LoopbackHttpServer(_ => new Reply(status, "payload", new() { ["Content-Type"] = "text/plain" }) { CutAfter = truncated ? 3 : null });
        var request = new FileDownloadRequest(server.Url("/file"), "downloads/file.bin", TargetDirectory.PersistentDataPath);
        var events = new List<string>();
        request.Succeded += () => events.Add("succeeded");
        request.Failed += () => events.Add("failed");
        request.Executed += () => events.Add("executed");
        request.StartDownload();
        // The events are dispatched on the main thread here, so the host has to be stepped until
        // the request is done.
        fx.Host.StepUntilIo(() => request.Completed);

        Assert.Equal(code, request.StatusCode);
        // The server sends "Content-Type" and the lookup is in lower case, so the header must be
        // found whatever its case. It has to be there on failed answers too.
        Assert.Equal("text/plain", request.ResponseHeaders.GetValueOrDefault("content-type"));
        // Succeeded or failed comes first and executed closes the sequence, once each.
        Assert.Equal(new[] { fileExpected ? "succeeded" : "failed", "executed" }, events);
        Assert.Equal(fileExpected, File.Exists(fx.PersistentFile("downloads/file.bin")));
        // Catches partial files under other names. GetFiles throws on a missing directory, so
        // "downloads" has to exist even after a failure.
        Assert.DoesNotContain(Directory.GetFiles(fx.PersistentFile("downloads")), f => !f.EndsWith("file.bin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancel_that_comes_before_the_transfer_has_begun_is_not_lost()
    {
        using var fx = new EngineFixture();
        // The delay keeps the answer back, so a fast transfer cannot finish before the cancel is
        // noticed. If the cancel were lost, the request would end in success.
        using var server = new LoopbackHttpServer(_ => new Reply(200, "payload") { Delay = TimeSpan.FromMilliseconds(300) });
        var request = new FileDownloadRequest(server.Url("/file"), "downloads/file.bin", TargetDirectory.PersistentDataPath);

        // The worker may not have begun when the cancel comes; cancelling first is the extreme of that race.
        request.CancelDownload();
        request.StartDownload();
        // A cancelled request still has to become Completed, or code waiting on it, like this
        // line, would not see it end.
        fx.Host.StepUntilIo(() => request.Completed);

        Assert.Equal(FileDownloaderStatusCode.WebRequestCanceled, request.StatusCode);
        Assert.False(File.Exists(fx.PersistentFile("downloads/file.bin")));
    }

    /// <summary>
    /// Reads the paths at the time of the call, so the fixture must be alive. Global would fall
    /// into the last arm, which is why the caller leaves it out.
    /// </summary>
    private static string BasePath(TargetDirectory target) => target switch
    {
        TargetDirectory.DataPath => MaltroveApplication.DataPath,
        TargetDirectory.Cache => MaltroveApplication.TemporaryCachePath,
        TargetDirectory.StreamingAssets => MaltroveApplication.StreamingAssetsPath,
        _ => MaltroveApplication.PersistentDataPath,
    };
}
