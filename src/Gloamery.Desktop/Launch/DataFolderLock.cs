using System.Diagnostics.CodeAnalysis;
using Gloamery.Engine;

namespace Gloamery.Desktop.Launch;

/// <summary>
/// One running copy of the game per data folder. Two copies on one folder each keep the player's
/// progress in memory and write it over the other's, so what one of them paid or collected the
/// other undoes. A start holds <see cref="FileName"/> in the folder open with the operating
/// system's lock on it (an advisory lock on Linux, a sharing lock on Windows) from before anything
/// in the folder is read until the program ends. The system lets the lock go when the process
/// ends, however it ends (a crash, a kill), so the file left behind never shuts the player out.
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

    private FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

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
            taken = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None));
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
    }

    private static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is WindowsSharingViolation or WindowsLockViolation
        : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? MacWouldBlock : LinuxWouldBlock);
}
