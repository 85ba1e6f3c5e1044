using Gloamery.Engine;

namespace Maltrove.Assets;

/// <summary>
/// An asynchronous asset load: Idle (made) → Downloading (file download running) → Loading (file
/// turned into an object) → Idle with <see cref="IsDone"/>. A request ends once. Main thread.
/// </summary>
public class AssetRequest : IAssetRequest
{
    private float progress;

    /// <summary>The file download feeding this request, or nothing.</summary>
    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public AssetRequestState State { get; set; }

    public bool IsDone { get; protected set; }

    public bool IsSuccessful { get; protected set; }

    public string? Error { get; set; }

    public int StatusCode { get; set; }

    public virtual float Progress
    {
        get => progress;
        set => progress = value;
    }

    /// <summary>Run when a cancel has ended the request (the variant lets go of it here).</summary>
    internal Action<AssetRequest>? Cancelled { get; set; }

    /// <summary>Ends the request; a request that has ended already stays as it ended.</summary>
    public virtual void Finish(bool success)
    {
        if (IsDone)
        {
            return;
        }

        if (success)
        {
            IsSuccessful = true;
            Log.Info("Asset request has been completed.");
        }
        else if (!string.IsNullOrEmpty(Error))
        {
            IsSuccessful = false;
            Log.ErrorFormat("Asset request finished with an error: \"{0}\".", LogText.Outside(Error, LogText.MessageLimit));
        }
        else
        {
            IsSuccessful = false;
            StatusCode = AssetsRequestStatusCode.UnknownError;
            Error = "Unknown texture request error.";
            Log.Error("Asset request finished with an unknown error.");
        }

        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
    }

    public virtual void CancelDownload() => TryCancel();

    /// <summary>
    /// Cancels a running download and ends the request with <see cref="AssetsRequestStatusCode.ClientClosedRequest"/>;
    /// answers whether it did (a request that is not downloading only logs a warning).
    /// </summary>
    protected bool TryCancel()
    {
        if (State != AssetRequestState.Downloading || IsDone)
        {
            Log.Warning("Cannot cancel request which is currently not downloading file.");
            return false;
        }

        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.ClientClosedRequest);
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        Cancelled?.Invoke(this);
        return true;
    }
}
