using Gloamery.Engine;
using Maltrove.Web;

namespace Maltrove.Assets;

/// <summary>
/// Downloads one file into the asset cache and writes its sidecar. The file arrives at its save path
/// (through the downloader's temporary file), takes the extension its Content-Type gives it, and the
/// sidecar records version, type and extension. One download runs per save path at a time: a second
/// request for the same path waits for the first and shares its outcome when the first was for at
/// least its version, otherwise downloads after it. Events arrive on the main thread.
/// </summary>
public class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    private readonly FileDownloadRequest fileDownloadRequest;
    private string relativeSavePath;
    private readonly uint version;
    private bool downloadStarted;
    private Action<float>? progressCallback;
    private Action<IAssetFileDownloadRequest>? successCallback;
    private Action<IAssetFileDownloadRequest>? failureCallback;
    private string? errorOverride;
    private bool cancelled;

    /// <param name="fileUrl">What to fetch.</param>
    /// <param name="relativeSavePath">The save path in the persistent data directory, before any extension.</param>
    /// <param name="version">The version the sidecar records.</param>
    /// <param name="timeout">Longest silence of the transfer, in milliseconds.</param>
    public AssetFileDownloadRequest(string fileUrl, string relativeSavePath, uint version, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(relativeSavePath);
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        fileDownloadRequest = new FileDownloadRequest(fileUrl, relativeSavePath, AssetCache.Directory, timeout)
        {
            DispatchEventsInMainThread = true,
            OverwriteIfExists = true,
            MaxBytes = AssetDownloadLimits.MaxBytes,
            TotalTimeout = AssetDownloadLimits.TotalTimeout,
        };
    }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public int StatusCode { get; set; }

    public string? Error => errorOverride ?? fileDownloadRequest.Error;

    public string DestinationPath => AssetCache.Absolute(relativeSavePath);

    public string? DownloadedFileLocation { get; private set; }

    public string FileUrl => fileDownloadRequest.FileUrl;

    /// <summary>The version this download is for.</summary>
    public uint Version => version;

    /// <summary>The absolute save path before its extension: downloads to the same one share a queue.</summary>
    internal string QueueKey => fileDownloadRequest.DestinationPath;

    internal bool WasCancelled => cancelled;

    internal bool IsWaiting { get; set; }

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }

        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }

        downloadStarted = true;
        progressCallback = progressChangedTo;
        successCallback = succeeded;
        failureCallback = failed;
        AssetDownloadQueue.Begin(this);
    }

    /// <summary>Cancels the transfer; the request then ends as failed (also when it was still waiting for another download).</summary>
    public void CancelDownload()
    {
        if (IsDone)
        {
            return;
        }

        cancelled = true;
        if (IsWaiting && AssetDownloadQueue.Withdraw(this))
        {
            var mainThread = EngineRuntime.Current.MainThread;
            mainThread.Post(() => EndShared(false, AssetsRequestStatusCode.WebRequestCanceled, "Request has been cancelled."));
            return;
        }

        fileDownloadRequest.CancelDownload();
    }

    /// <summary>Ends a request that never downloads: a cached copy (success) or a refusal with a status and text.</summary>
    internal void FinishWithoutDownload(bool success, int statusCode = AssetsRequestStatusCode.Success, string? error = null)
    {
        errorOverride = error;
        if (success)
        {
            DownloadedFileLocation = relativeSavePath;
        }

        Finish(success, statusCode);
    }

    /// <summary>Runs the transfer itself (the queue calls this when the save path is free).</summary>
    internal void BeginTransfer()
    {
        IsWaiting = false;
        if (progressCallback is { } progress)
        {
            fileDownloadRequest.DownloadProgressChangedTo += progress;
        }

        fileDownloadRequest.Succeded += OnTransferSucceeded;
        fileDownloadRequest.Failed += OnTransferFailed;
        fileDownloadRequest.StartDownload();
    }

    /// <summary>Forwards the running transfer's progress to a request waiting on it.</summary>
    internal void ShareProgressWith(AssetFileDownloadRequest waiting)
    {
        if (waiting.progressCallback is { } progress)
        {
            fileDownloadRequest.DownloadProgressChangedTo += progress;
        }
    }

    /// <summary>Ends a waiting request with the outcome of the download it waited for.</summary>
    internal void EndShared(bool success, int statusCode, string? error, string? savedPath = null)
    {
        if (IsDone)
        {
            return;
        }

        if (success)
        {
            relativeSavePath = savedPath ?? relativeSavePath;
            DownloadedFileLocation = relativeSavePath;
        }
        else
        {
            errorOverride = error;
        }

        Finish(success, statusCode);
        (success ? successCallback : failureCallback)?.Invoke(this);
    }

    private void OnTransferSucceeded()
    {
        var basePath = relativeSavePath;
        fileDownloadRequest.ResponseHeaders.TryGetValue("Content-Type", out var contentType);
        var metadata = new AssetMetadata { fileVersion = version, mimeType = contentType, fileExtension = AssetCache.ExtensionFor(contentType) };
        bool stored;
        try
        {
            stored = AssetCache.Store(basePath, metadata);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the store throws, the request still ends, and as a failure.
            Log.ErrorFormat("Storing the download {0} failed: {1}", basePath, e.Message);
            stored = false;
        }

        if (!stored)
        {
            Log.ErrorFormat("Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.", basePath, version);
            errorOverride = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.ResourceSaveFailed);
            End(false, AssetsRequestStatusCode.ResourceSaveFailed);
            return;
        }

        relativeSavePath = basePath + metadata.fileExtension;
        DownloadedFileLocation = relativeSavePath;
        End(true, AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode));
    }

    private void OnTransferFailed()
    {
        try
        {
            AssetCache.Delete(AssetCache.Resolve(relativeSavePath), true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("Cannot remove the cached copy {0} after a failed download: {1}", relativeSavePath, e.Message);
        }

        End(false, AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode));
    }

    private void End(bool success, int statusCode)
    {
        Finish(success, statusCode);
        AssetDownloadQueue.Ended(this, () => (success ? successCallback : failureCallback)?.Invoke(this));
    }

    private void Finish(bool success, int statusCode)
    {
        IsDone = true;
        IsSuccessful = success;
        StatusCode = statusCode;
    }
}
