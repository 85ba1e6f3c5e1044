using System.Text;
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Maltrove.Engine;

namespace Maltrove.Utility;

/// <summary>
/// File access by target directory. A relative path must stay inside its target directory
/// (".." and rooted paths are refused) for every target except <see cref="TargetDirectory.Global"/>.
/// Writes go to a temporary file that is renamed over the target, so a reader never sees half a file.
/// </summary>
public static class FileUtility
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The full path of a file in a target directory.</summary>
    /// <exception cref="ArgumentException">The relative path leaves the target directory.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The target directory is not defined.</exception>
    public static string GetGlobalPathToFile(string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (targetDirectory == TargetDirectory.Global)
        {
            return relativePath;
        }

        string basePath = GetBasePath(targetDirectory);
        if (Path.IsPathRooted(relativePath))
        {
            throw new ArgumentException($"The path '{relativePath}' is rooted; give a path relative to the {targetDirectory} directory.", nameof(relativePath));
        }

        string root = Path.GetFullPath(basePath);
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!IsInside(full, root))
        {
            throw new ArgumentException($"The path '{relativePath}' leaves the {targetDirectory} directory; only paths inside it are allowed.", nameof(relativePath));
        }

        // A linked folder or file inside the directory may point anywhere: compare where the links lead.
        if (!IsInside(RealPath(full), RealPath(root)))
        {
            throw new ArgumentException($"The path '{relativePath}' leaves the {targetDirectory} directory through a link; only paths inside it are allowed.", nameof(relativePath));
        }

        return full;
    }

    private static bool IsInside(string full, string root)
    {
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) || full == root;
    }

    /// <summary>
    /// The path with every link along it replaced by where it leads (as the system's realpath does),
    /// including a last part that is a link to a file not made yet; parts that do not exist are kept.
    /// </summary>
    private static string RealPath(string fullPath)
    {
        const int MaxLinks = 40;
        int links = 0;
        string pending = fullPath;
        string resolved = Path.GetPathRoot(fullPath) ?? string.Empty;
        var rest = new Queue<string>(pending[resolved.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        while (rest.Count > 0)
        {
            string next = Path.Combine(resolved, rest.Dequeue());
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                resolved = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                throw new ArgumentException($"The path '{fullPath}' goes through too many links.");
            }

            // Start again from the link's target, then walk the parts that were left.
            string targetPath = Path.GetFullPath(Path.Combine(resolved, target));
            string targetRoot = Path.GetPathRoot(targetPath) ?? string.Empty;
            var again = new Queue<string>(targetPath[targetRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
            foreach (string part in rest)
            {
                again.Enqueue(part);
            }

            rest = again;
            resolved = targetRoot;
        }

        return resolved;
    }

    public static bool FileExists(string relativePath, TargetDirectory targetDirectory) =>
        TryResolve(relativePath, targetDirectory, out string path) && File.Exists(path);

    public static bool DirectoryExists(string relativePath, TargetDirectory targetDirectory) =>
        TryResolve(relativePath, targetDirectory, out string path) && Directory.Exists(path);

    /// <summary>The file's UTF-8 text; nothing when missing, refused or unreadable.</summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory)
    {
        byte[]? bytes = ReadBinaryFile(relativePath, targetDirectory);
        return bytes is null ? null : Utf8NoBom.GetString(bytes.AsSpan(HasBom(bytes) ? 3 : 0));
    }

    /// <summary>The file's bytes; nothing when missing, refused or unreadable.</summary>
    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (!TryResolve(relativePath, targetDirectory, out string path) || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Can't read file {0}: {1}", path, e.Message);
            return null;
        }
    }

    public static void WriteTextFile(string relativePath, string data, TargetDirectory targetDirectory) =>
        TryWriteTextFile(relativePath, data, targetDirectory);

    public static void WriteBinaryFile(string relativePath, byte[] data, TargetDirectory targetDirectory) =>
        TryWriteBinaryFile(relativePath, data, targetDirectory);

    /// <summary>Writes UTF-8 text without a byte-order mark; answers whether the file now holds it.</summary>
    internal static bool TryWriteTextFile(string relativePath, string data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        return TryWriteBinaryFile(relativePath, Utf8NoBom.GetBytes(data), targetDirectory);
    }

    /// <summary>Writes the bytes through a temporary file; answers whether the file now holds them.</summary>
    internal static bool TryWriteBinaryFile(string relativePath, byte[] data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            Log.Error("You can't write to Streaming assets in runtime!");
            return false;
        }

        if (!TryResolve(relativePath, targetDirectory, out string path))
        {
            return false;
        }

        string? parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error("Can't get parent directory of target path " + path);
            return false;
        }

        try
        {
            AtomicFile.Write(path, data);
            return true;
        }
        catch (Exception e)
        {
            return HandleIoFailure(e, "write", path);
        }
    }

    /// <summary>Writes on a worker; <paramref name="callback"/> runs when done (on the main thread when the engine runs).</summary>
    public static void WriteTextFileAsync(string relativePath, string data, TargetDirectory targetDirectory, Action? callback = null) =>
        RunInBackground(() => TryWriteTextFile(relativePath, data, targetDirectory), callback);

    public static void WriteBinaryFileAsync(string relativePath, byte[] data, TargetDirectory targetDirectory, Action? callback = null) =>
        RunInBackground(() => TryWriteBinaryFile(relativePath, data, targetDirectory), callback);

    public static void DeleteFile(string relativePath, TargetDirectory targetDirectory) => TryDeleteFile(relativePath, targetDirectory);

    /// <summary>Deletes an existing file; answers whether no file is left at the path.</summary>
    internal static bool TryDeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (!CheckModifiable(targetDirectory) || !TryResolve(relativePath, targetDirectory, out string path))
        {
            return false;
        }

        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception e)
        {
            return HandleIoFailure(e, "delete", path);
        }
    }

    public static void CreateDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (!CheckModifiable(targetDirectory) || !TryResolve(relativePath, targetDirectory, out string path))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e)
        {
            HandleIoFailure(e, "create directory", path);
        }
    }

    /// <summary>Deletes a directory below the target directory; the target directory itself is never deleted.</summary>
    public static void DeleteDirectory(string relativePath, TargetDirectory targetDirectory, bool recursive = true)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            Log.Error($"Refusing to delete the directory at the empty path '{relativePath}': name a folder inside the {targetDirectory} directory.");
            return;
        }

        if (!CheckModifiable(targetDirectory) || !TryResolve(relativePath, targetDirectory, out string path))
        {
            return;
        }

        if (targetDirectory != TargetDirectory.Global
            && Path.TrimEndingDirectorySeparator(path) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(GetBasePath(targetDirectory))))
        {
            Log.Error($"Refusing to delete '{relativePath}': it is the {targetDirectory} directory itself; name a folder inside it.");
            return;
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive);
            }
        }
        catch (Exception e)
        {
            HandleIoFailure(e, "delete directory", path);
        }
    }

    /// <summary>Moves a file, creating the target's parent directory; an occupied target is refused.</summary>
    public static void MoveFile(string fromRelativePath, string toRelativePath, TargetDirectory targetDirectory)
    {
        if (!CheckModifiable(targetDirectory) || !TryResolve(fromRelativePath, targetDirectory, out string from)
            || !TryResolve(toRelativePath, targetDirectory, out string to))
        {
            return;
        }

        try
        {
            if (File.Exists(to))
            {
                Log.Error("Cannot move file to the occupied path.");
                return;
            }

            string? parent = Path.GetDirectoryName(Path.GetFullPath(to));
            if (!string.IsNullOrEmpty(parent))
            {
                Directory.CreateDirectory(parent);
            }

            File.Move(from, to);
        }
        catch (Exception e)
        {
            HandleIoFailure(e, "move", from);
        }
    }

    public static string CombinePath(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return Path.Combine(paths);
    }

    /// <summary>A local path as a "file://" address; addresses that already name a scheme stay as they are.</summary>
    public static string FixPathFileProtocol(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        return filePath.Contains("://", StringComparison.Ordinal) ? filePath : "file://" + filePath;
    }

    /// <summary>
    /// Reports a file error of a write, create, delete or move. Access denied, not found, disk full,
    /// a directory that is not empty, sharing violations and errors that are not input/output errors are logged at Error level;
    /// any other input/output error is raised again.
    /// </summary>
    public static void HandleIoException(Exception error) => HandleIoFailure(error, "access", null);

    /// <summary>As <see cref="HandleIoException"/>; answers false (the operation failed) when it does not raise.</summary>
    internal static bool HandleIoFailure(Exception error, string operation, string? path)
    {
        ArgumentNullException.ThrowIfNull(error);
        string where = path is null ? string.Empty : " " + path;
        switch (Classify(error))
        {
            case IoFailure.AccessDenied:
                Log.ErrorFormat("Can't {0}{1}: access denied. {2}", operation, where, error.Message);
                return false;
            case IoFailure.NotFound:
                Log.ErrorFormat("Can't {0}{1}: not found. {2}", operation, where, error.Message);
                return false;
            case IoFailure.DiskFull:
                Log.ErrorFormat("Can't {0}{1}: the disk is full. {2}", operation, where, error.Message);
                return false;
            case IoFailure.DirectoryNotEmpty:
                Log.ErrorFormat("Can't {0}{1}: the directory is not empty. {2}", operation, where, error.Message);
                return false;
            case IoFailure.SharingViolation:
                Log.ErrorFormat("Can't {0}{1}: the file is in use. {2}", operation, where, error.Message);
                return false;
            case IoFailure.NotInputOutput:
                Log.ErrorFormat("Can't {0}{1}: {2}", operation, where, error.Message);
                return false;
            default:
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
                return false;
        }
    }

    /// <summary>How an exception from a file operation counts, as .NET reports errors on Linux, macOS and Windows.</summary>
    internal static IoFailure Classify(Exception error) => error switch
    {
        UnauthorizedAccessException => IoFailure.AccessDenied,
        FileNotFoundException or DirectoryNotFoundException => IoFailure.NotFound,
        IOException io when FileErrorCodes.IsDiskFull(io) => IoFailure.DiskFull,
        IOException io when FileErrorCodes.IsDirectoryNotEmpty(io) => IoFailure.DirectoryNotEmpty,
        IOException io => FileErrorCodes.CodeOf(io) switch
        {
            // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION; EWOULDBLOCK from a held lock
            32 or 33 or 11 => IoFailure.SharingViolation,
            _ => IoFailure.Other,
        },
        _ => IoFailure.NotInputOutput,
    };

    internal enum IoFailure
    {
        Other,
        AccessDenied,
        NotFound,
        DiskFull,
        DirectoryNotEmpty,
        SharingViolation,
        NotInputOutput,
    }

    private static bool TryResolve(string relativePath, TargetDirectory targetDirectory, out string path)
    {
        try
        {
            path = GetGlobalPathToFile(relativePath, targetDirectory);
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            path = string.Empty;
            return false;
        }
    }

    private static string GetBasePath(TargetDirectory targetDirectory)
    {
        Application.EnsureCached();
        string basePath = targetDirectory switch
        {
            TargetDirectory.DataPath => Application.DataPath,
            TargetDirectory.PersistentDataPath => Application.PersistentDataPath,
            TargetDirectory.Cache => Application.TemporaryCachePath,
            TargetDirectory.StreamingAssets => Application.StreamingAssetsPath,
            _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory), targetDirectory, "Unknown target directory."),
        };
        if (string.IsNullOrEmpty(basePath))
        {
            throw new InvalidOperationException(
                $"The {targetDirectory} directory is not known yet: call Maltrove.Engine.Application.CacheRuntimeValues() once the engine runs, or set it.");
        }

        return basePath;
    }

    private static bool CheckModifiable(TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            Log.Error("You can't modify Streaming Assets in runtime!");
            return false;
        }

        return true;
    }

    private static bool HasBom(byte[] bytes) => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;

    private static void RunInBackground(Func<bool> work, Action? callback)
    {
        MainThreadQueue? mainThread = EngineRuntime.HasCurrent ? EngineRuntime.Current.MainThread : null;

        // A stepped host writes now, so the callback comes on a fixed frame.
        bool stepped = EngineRuntime.HasCurrent && EngineRuntime.Current.IsClockStepped;
        void Run()
        {
            try
            {
                work();
            }
            catch (IOException e)
            {
                Log.ErrorFormat("Background file write failed: {0}", e.Message);
            }

            if (callback is not null)
            {
                if (mainThread is not null)
                {
                    mainThread.Post(callback);
                }
                else
                {
                    callback();
                }
            }
        }

        if (stepped)
        {
            Run();
        }
        else
        {
            _ = Task.Run(Run);
        }
    }
}
