/*
 * Gives asset requests one set of integer outcome codes, a fixed English text for each, and a
 * translation from the file downloader's codes. The translation merges cases: a timeout comes out
 * as UnknownError, and a file that already exists as ResourceSaveFailed. ResourceLoadFailed,
 * AlreadyDownloading and ClientClosedRequest never come out of it; the loader and the assets
 * service set those themselves.
 */
using Maltrove.Web;

namespace Maltrove.Assets;

/// <summary>Outcome codes of asset requests and their texts.</summary>
public static class AssetsRequestStatusCode
{
    /// <summary>
    /// Zero is the only success value: the bundle loader compares with it to decide whether a
    /// request finishes as succeeded.
    /// </summary>
    public const int Success = 0;
    public const int UnknownError = 1;
    public const int ResourceSaveFailed = 100;
    public const int NoSpaceOnDisk = 101;
    public const int ResourceLoadFailed = 200;
    public const int BadWebRequest = 400;
    /// <summary>
    /// The values from here on resemble HTTP statuses but do not follow them: 401 is a cancelled
    /// transfer here and 402 a variant that is already being fetched.
    /// </summary>
    public const int WebRequestCanceled = 401;
    public const int AlreadyDownloading = 402;
    /// <summary>
    /// Marks a bundle load given up at shutdown, which keeps it apart from a cancelled transfer
    /// (401).
    /// </summary>
    public const int ClientClosedRequest = 499;
    public const int ServerError = 500;

    /// <summary>The code's text; nothing for a value that is not a code.</summary>
    public static string? GetMessage(int statusCode) => statusCode switch
    {
        Success => "Loading the resource has loaded successfully.",
        UnknownError => "Unknown assets request error.",
        ResourceSaveFailed => "Unknown error while saving the resource on disk.",
        NoSpaceOnDisk => "Not enough space on disk to save the resource.",
        ResourceLoadFailed => "Unknown error while loading the resource to memory.",
        BadWebRequest => "Invalid web request. Check settings of the resource variant in the config.",
        WebRequestCanceled => "Web request has been cancelled.",
        AlreadyDownloading => "Already downloading the assets resource by another request.",
        ClientClosedRequest => "Client closed the request.",
        ServerError => "Unknown server error.",
        _ => null,
    };

    /// <summary>The asset status for a file-download status; anything unknown is <see cref="UnknownError"/>.</summary>
    public static int AnalyzeFileDownloaderStatusCode(int fileDownloaderStatusCode) => fileDownloaderStatusCode switch
    {
        FileDownloaderStatusCode.Success => Success,
        FileDownloaderStatusCode.UnknownError => UnknownError,
        FileDownloaderStatusCode.Timeout => UnknownError,
        FileDownloaderStatusCode.FileSaveFailed => ResourceSaveFailed,
        FileDownloaderStatusCode.NoSpaceOnDisk => NoSpaceOnDisk,
        FileDownloaderStatusCode.FileAlreadyExist => ResourceSaveFailed,
        FileDownloaderStatusCode.BadWebRequest => BadWebRequest,
        FileDownloaderStatusCode.WebRequestCanceled => WebRequestCanceled,
        FileDownloaderStatusCode.ServerError => ServerError,
        _ => UnknownError,
    };
}
