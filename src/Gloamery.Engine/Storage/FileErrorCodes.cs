namespace Gloamery.Engine.Storage;

/// <summary>
/// The one table of platform error codes that file operations are judged by. .NET reports the raw
/// errno (Linux, macOS) or Win32 error (Windows) in the low 16 bits of an <see cref="IOException"/>'s
/// HResult, and the same number means different things per platform: 39 is a full disk on Windows
/// but a non-empty directory on Linux.
/// </summary>
public static class FileErrorCodes
{
    /// <summary>The platform code of an input/output error.</summary>
    public static int CodeOf(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error.HResult & 0xFFFF;
    }

    /// <summary>Whether the error says there is no room left: ENOSPC or EDQUOT; ERROR_HANDLE_DISK_FULL or ERROR_DISK_FULL.</summary>
    public static bool IsDiskFull(Exception error) => error is IOException && IsDiskFullCode(CodeOf(error));

    /// <summary>Whether the error says a directory still holds entries (ENOTEMPTY, ERROR_DIR_NOT_EMPTY).</summary>
    public static bool IsDirectoryNotEmpty(Exception error) => error is IOException && IsDirectoryNotEmptyCode(CodeOf(error));

    /// <summary>
    /// Whether the error says a write went past the process's limit on a file's size (EFBIG, under
    /// `ulimit -f`): the runtime reports that one as an <see cref="ArgumentOutOfRangeException"/> of
    /// its "value", not as an <see cref="IOException"/>, from whichever file call met it.
    /// </summary>
    public static bool IsFileTooLarge(Exception error) => error is ArgumentOutOfRangeException { ParamName: "value" };

    /// <summary>
    /// Whether the error is one a file's write meets from the system rather than from the program: an
    /// input/output error, a refusal, or the limit on a file's size.
    /// </summary>
    public static bool IsWriteFailure(Exception error) => error is IOException or UnauthorizedAccessException || IsFileTooLarge(error);

    /// <summary>The disk-full codes of the platform this process runs on.</summary>
    public static bool IsDiskFullCode(int code) =>
        OperatingSystem.IsWindows() ? code is 39 or 112
        : OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? code is 28 or 69
        : code is 28 or 122;

    /// <summary>The directory-not-empty code of the platform this process runs on.</summary>
    public static bool IsDirectoryNotEmptyCode(int code) =>
        OperatingSystem.IsWindows() ? code == 145
        : OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? code == 66
        : code == 39;
}
