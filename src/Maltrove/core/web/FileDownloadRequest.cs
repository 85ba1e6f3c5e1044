/*
 * Fetches one file over http or https and reports the outcome through properties and events.
 * StartDownload checks the destination and address and creates the folder on the calling thread,
 * then RunAsync awaits the CoreWebClient on a worker and turns its result into a
 * FileDownloaderStatusCode. Success, failure and progress all pass through Dispatch, which posts
 * to the main-thread queue or runs the action in place. Subscribe and set the options before
 * StartDownload, because a failed check can raise Failed before that call returns. An instance
 * serves a single download.
 */
using Gloamery.Engine;
using Gloamery.Engine.Net;
using Maltrove.Utility;

namespace Maltrove.Web;

/// <summary>
/// Downloads one file on a worker. Only http and https addresses are fetched; the destination
/// appears only when complete, and a failed transfer leaves nothing behind. Events run on the
/// main thread when <see cref="DispatchEventsInMainThread"/> is set, otherwise on the worker.
/// </summary>
public class FileDownloadRequest
{
    /// <summary>
    /// Copied into DispatchEventsInMainThread when an instance is constructed, so a later change
    /// affects only requests created after it.
    /// </summary>
    public static bool DispatchEventsToMainThreadByDefault = true;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly string fileUrl;
    private readonly string destinationPath;
    private readonly CoreWebClient request;
    /// <summary>
    /// 0 before the start, 1 after; it is never set back, so a finished or failed request cannot be
    /// started again.
    /// </summary>
    private int started;

    public FileDownloadRequest(string fileUrl, string relativePath, TargetDirectory targetDirectory, int timeout = CoreWebClient.DefaultTimeout)
        : this(fileUrl, FileUtility.GetGlobalPathToFile(relativePath, targetDirectory), timeout)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, int timeout = CoreWebClient.DefaultTimeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(destinationPath);
        this.fileUrl = fileUrl;
        // Made absolute at construction, so a later change of the working directory does not move
        // the destination.
        this.destinationPath = Path.GetFullPath(destinationPath);
        request = new CoreWebClient(timeout);
    }

    /// <summary>
    /// Raised with the new fraction just before DownloadProgressChanged, for the same report.
    /// </summary>
    public event Action<float>? DownloadProgressChangedTo;

    public event Action? DownloadProgressChanged;

    public event Action? Succeded;

    public event Action? Failed;

    /// <summary>
    /// Raised after Succeded or Failed, when Completed and StatusCode already hold the outcome.
    /// </summary>
    public event Action? Executed;

    public string FileUrl => fileUrl;

    public string DestinationPath => destinationPath;

    public float DownloadProgress { get; private set; }

    public bool OverwriteIfExists { get; set; }

    public bool Completed { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// A FileDownloaderStatusCode value, not the HTTP status: an answer of 404 shows up here as
    /// 400, and 200 as 0. It stays -1 until an outcome is dispatched.
    /// </summary>
    public int StatusCode { get; private set; } = -1;

    /// <summary>The answer's headers as the server sent them (names ignore case); empty until an answer arrived.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    /// <summary>
    /// Read once in StartDownload; changing it afterwards has no effect on the running transfer.
    /// </summary>
    public bool DispatchEventsInMainThread { get; set; } = DispatchEventsToMainThreadByDefault;

    /// <summary>The largest file accepted, in bytes (refused from the announced length, cut off past it). Set before the start.</summary>
    public long MaxBytes
    {
        get => request.maxBytes;
        set => request.maxBytes = value;
    }

    /// <summary>Longest the whole transfer may take, in milliseconds, however steadily it drips; 0 for none. Set before the start.</summary>
    public int TotalTimeout
    {
        get => request.totalTimeout;
        set => request.totalTimeout = value;
    }

    /// <summary>Starts the transfer (once). An existing destination fails at once unless <see cref="OverwriteIfExists"/>.</summary>
    public void StartDownload()
    {
        // Exchange returns the previous value, so even when several threads call at once only one
        // sees 0 and goes on.
        if (Interlocked.Exchange(ref started, 1) == 1)
        {
            return;
        }

        // A null queue, from the setting or from having no current engine, means events run on
        // whichever thread reports them. For the checks below that is the caller's thread, not the
        // worker.
        MainThreadQueue? mainThread = DispatchEventsInMainThread && EngineRuntime.HasCurrent ? EngineRuntime.Current.MainThread : null;
        // The web client asks for overwriting whenever it downloads, so OverwriteIfExists is
        // enforced here, before the transfer begins.
        if (File.Exists(destinationPath) && !OverwriteIfExists)
        {
            Fail(FileDownloaderStatusCode.FileAlreadyExist,
                $"Destination target file ({destinationPath}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", mainThread);
            return;
        }

        if (!Uri.TryCreate(fileUrl, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Fail(FileDownloaderStatusCode.BadWebRequest, $"Only http and https addresses can be downloaded: {fileUrl}", mainThread);
            return;
        }

        try
        {
            string? parent = Path.GetDirectoryName(destinationPath);
            if (!string.IsNullOrEmpty(parent))
            {
                Directory.CreateDirectory(parent);
            }
        }
        catch (IOException e) when (FileUtility.Classify(e) == FileUtility.IoFailure.DiskFull)
        {
            // The filtered handler comes before the general one so that a full disk is reported as
            // NoSpaceOnDisk (101) instead of FileSaveFailed (100).
            Log.Error("Can't start download, because disk is full");
            Fail(FileDownloaderStatusCode.NoSpaceOnDisk, "There is no space on the disk to download the file", mainThread);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(FileDownloaderStatusCode.FileSaveFailed, "Unhandled IO exception during file download.", mainThread);
            return;
        }

        // The task is not awaited; callers learn the outcome only from the events and properties.
        _ = Task.Run(() => RunAsync(mainThread));
    }

    /// <summary>Cancels the transfer; it fails with <see cref="FileDownloaderStatusCode.WebRequestCanceled"/>.</summary>
    public void CancelDownload() => request.CancelAsync();

    private async Task RunAsync(MainThreadQueue? mainThread)
    {
        var progress = new Progress(this, mainThread);
        DownloadResult result;
        try
        {
            result = await request.DownloadFileAsync(fileUrl, destinationPath, progress).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Reached when the transfer throws instead of returning an error kind. Both messages
            // carry the same code, so only the text tells an IO failure from another.
            Fail(FileDownloaderStatusCode.FileSaveFailed, e is IOException ? "Unhandled IO exception during file download." : "Unhandled exception during file download.", mainThread);
            return;
        }

        var headers = result.Headers;
        switch (result.Error)
        {
            case HttpErrorKind.None:
                // A transfer without an error may still carry a refusing status, so 503 fails here
                // as ServerError (500). GetMessage cannot return null for the result, because
                // AnalyzeHttpStatusCode yields only codes that have a text.
                int code = FileDownloaderStatusCode.AnalyzeHttpStatusCode(result.StatusCode);
                if (code != FileDownloaderStatusCode.Success)
                {
                    Fail(code, FileDownloaderStatusCode.GetMessage(code)!, mainThread, headers);
                    return;
                }

                // State is set in the same action as the events, ahead of them, so subscribers
                // read the final values. Progress is forced to 1 because the last report may have
                // been lower.
                Dispatch(mainThread, () =>
                {
                    ResponseHeaders = headers;
                    DownloadProgress = 1f;
                    StatusCode = FileDownloaderStatusCode.Success;
                    Completed = true;
                    Succeded?.Invoke();
                    Executed?.Invoke();
                });
                return;
            case HttpErrorKind.Cancelled:
                Fail(FileDownloaderStatusCode.WebRequestCanceled, "Request has been cancelled.", mainThread);
                return;
            case HttpErrorKind.Timeout:
                Fail(FileDownloaderStatusCode.Timeout, "Request timed out.", mainThread);
                return;
            case HttpErrorKind.TooLarge:
                // No code is specific to size, so the cause is only in the error text; the headers
                // are passed on.
                Fail(FileDownloaderStatusCode.UnknownError, "The file is too large: " + result.ErrorMessage, mainThread, headers);
                return;
            case HttpErrorKind.DiskFull:
                Log.Error("Can't start download, because disk is full");
                Fail(FileDownloaderStatusCode.NoSpaceOnDisk, "There is no space on the disk to download the file", mainThread);
                return;
            case HttpErrorKind.FileError:
                Fail(FileDownloaderStatusCode.FileSaveFailed, "Unhandled IO exception during file download.", mainThread);
                return;
            case HttpErrorKind.InvalidRequest:
            case HttpErrorKind.Redirect:
                Fail(FileDownloaderStatusCode.BadWebRequest, "Invalid web request. " + result.ErrorMessage, mainThread);
                return;
            default:
                // A body that broke off after a 2xx answer is a failure, never the success code.
                int failure = FileDownloaderStatusCode.AnalyzeHttpStatusCode(result.StatusCode);
                // A status of 200 maps to Success and is replaced by UnknownError (1), 503 stays
                // ServerError (500), and anything below 200 becomes BadWebRequest (400).
                Fail(failure == FileDownloaderStatusCode.Success ? FileDownloaderStatusCode.UnknownError : failure,
                    "Unhandled exception during file download. " + result.ErrorMessage, mainThread, headers);
                return;
        }
    }

    /// <summary>
    /// The assignments run inside the dispatched action, so with a queue the properties keep their
    /// old values until it runs, even after StartDownload has returned. Leaving out the headers
    /// resets ResponseHeaders to the empty map.
    /// </summary>
    private void Fail(int statusCode, string error, MainThreadQueue? mainThread, IReadOnlyDictionary<string, string>? headers = null) => Dispatch(mainThread, () =>
    {
        ResponseHeaders = headers ?? NoHeaders;
        StatusCode = statusCode;
        Error = error;
        Completed = true;
        Failed?.Invoke();
        Executed?.Invoke();
    });

    private static void Dispatch(MainThreadQueue? mainThread, Action action)
    {
        if (mainThread is null)
        {
            action();
        }
        else
        {
            mainThread.Post(action);
        }
    }

    private sealed class Progress(FileDownloadRequest owner, MainThreadQueue? mainThread) : IProgress<DownloadProgress>
    {
        /// <summary>
        /// The property is updated before either event, so a DownloadProgressChanged handler, which
        /// gets no argument, can read the new fraction from DownloadProgress.
        /// </summary>
        public void Report(DownloadProgress value) => Dispatch(mainThread, () =>
        {
            owner.DownloadProgress = value.Fraction;
            owner.DownloadProgressChangedTo?.Invoke(value.Fraction);
            owner.DownloadProgressChanged?.Invoke();
        });
    }
}
