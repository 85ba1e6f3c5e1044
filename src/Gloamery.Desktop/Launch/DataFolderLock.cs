using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using System.Text;
using Gloamery.Engine;

namespace Gloamery.Desktop.Launch;

/// <summary>
/// One running copy of the game per data folder. Two copies on one folder each keep the player's
/// progress in memory and write it over the other's, so what one of them paid or collected the
/// other undoes. A start holds <see cref="FileName"/> in the folder open with the operating
/// system's lock on it (an advisory lock on Linux, a sharing lock on Windows) from before anything
/// in the folder is read until the program ends. The system lets the lock go when the process
/// ends, however it ends (a crash, a kill), so the file left behind never shuts the player out.
/// On Linux the folder itself is locked too: a lock file deleted or replaced while the game runs (by
/// the player, a sync tool) would otherwise let a second copy lock the new file and start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder; it stays there between runs.</summary>
    public const string FileName = "gloamery.lock";

    // What the system answers when another open file holds the lock: EWOULDBLOCK on Linux (35 on
    // macOS), a sharing or lock violation on Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;

    private const int ReadOnlyDirectory = 0x10000; // O_RDONLY | O_DIRECTORY
    private const int CloseOnExec = 0x80000;
    private const int LockExclusiveNoWait = 2 | 4; // LOCK_EX | LOCK_NB

    private FileStream? _file;
    private int _folder;

    private DataFolderLock(FileStream? file, int folder = -1)
    {
        _file = file;
        _folder = folder;
    }

    /// <summary>Whether the lock is held (false when the folder cannot hold a lock file).</summary>
    public bool IsHeld => _file is not null;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (created when missing). False when a running copy
    /// of the game holds it. A folder that cannot hold the lock file (not writable) does not stop the
    /// start: it goes on without the lock, with a warning.
    /// </summary>
    public static bool TryTake(string folder, [NotNullWhen(true)] out DataFolderLock? taken)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (!TryLockFolder(folder, out var folderLock))
            {
                taken = null;
                return false;
            }

            try
            {
                taken = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None), folderLock);
            }
            catch
            {
                CloseFolder(folderLock);
                throw;
            }

            return true;
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            taken = null;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The data folder {folder} cannot hold its lock file ({e.Message}): a second copy of the game started on it would not be stopped.");
            taken = new DataFolderLock(null);
            return true;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        CloseFolder(_folder);
        _folder = -1;
    }

    /// <summary>
    /// The system's lock on the folder itself, held open in <paramref name="descriptor"/> (-1 where
    /// there is none: not Linux, or a file system that locks no folder). False when another open
    /// folder holds it.
    /// </summary>
    private static bool TryLockFolder(string folder, out int descriptor)
    {
        descriptor = -1;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            var opened = Open(Encoding.UTF8.GetBytes(Path.GetFullPath(folder) + "\0"), ReadOnlyDirectory | CloseOnExec);
            if (opened < 0)
            {
                return true;
            }

            if (Flock(opened, LockExclusiveNoWait) == 0)
            {
                descriptor = opened;
                return true;
            }

            var held = Marshal.GetLastPInvokeError() == LinuxWouldBlock;
            CloseFolder(opened);
            return !held;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    private static void CloseFolder(int descriptor)
    {
        if (descriptor >= 0)
        {
            _ = Close(descriptor);
        }
    }

    [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int descriptor, int operation);

    [DllImport("libc.so.6", EntryPoint = "close")]
    private static extern int Close(int descriptor);

    private static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is WindowsSharingViolation or WindowsLockViolation
        : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? MacWouldBlock : LinuxWouldBlock);
}
