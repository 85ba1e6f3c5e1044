/*
 * Checks that DataFolderLock.TryTake lets one holder at a time have a data folder, using a real
 * temporary folder. xUnit builds a new instance for each test case, so each case works in its own
 * GUID-named folder, which Dispose removes. A false return with a null lock means that someone
 * else holds the folder. A true return with IsHeld false means that the game may start although
 * nothing guards the folder.
 */
using Gloamery.Desktop.Launch;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gloamery-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so neither a folder that was never
        // made nor a file still in use fails the test during clean-up.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_folder_is_refused_while_held_and_taken_again_once_let_go()
    {
        Assert.True(DataFolderLock.TryTake(_folder, out var first));
        Assert.True(first.IsHeld);

        Assert.False(DataFolderLock.TryTake(_folder, out var second));
        Assert.Null(second);

        first.Dispose();
        Assert.True(DataFolderLock.TryTake(_folder, out var next));
        using (next)
        {
            Assert.True(next.IsHeld);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lock_file_deleted_or_replaced_while_the_folder_is_held_still_keeps_a_second_copy_out(bool replaced)
    {
        Assert.True(DataFolderLock.TryTake(_folder, out var first));
        using (first)
        {
            var path = Path.Combine(_folder, DataFolderLock.FileName);
            File.Delete(path);
            if (replaced)
            {
                // As a sync tool puts back its own copy of the folder.
                File.WriteAllText(path, "");
            }

            // The path now has no file or a fresh empty one, so this refusal must rest on more
            // than opening whatever file stands there.
            Assert.False(DataFolderLock.TryTake(_folder, out var second));
            Assert.Null(second);
        }

        Assert.True(DataFolderLock.TryTake(_folder, out var next));
        next.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_hold_its_lock_file_starts_without_the_lock_and_says_so()
    {
        // A folder where the lock file should be: it cannot be opened as a file.
        Directory.CreateDirectory(Path.Combine(_folder, DataFolderLock.FileName));
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            Assert.True(DataFolderLock.TryTake(_folder, out var taken));
            using (taken)
            {
                Assert.False(taken.IsHeld);
            }

            Assert.True(log.Contains(LogLevel.Warning, "a second copy of the game started on it would not be stopped"));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }
}
