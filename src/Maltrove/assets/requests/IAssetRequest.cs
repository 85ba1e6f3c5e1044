namespace Maltrove.Assets;

/// <summary>An asynchronous load of an asset. Main thread.</summary>
public interface IAssetRequest
{
    AssetRequestState State { get; }

    bool IsDone { get; }

    bool IsSuccessful { get; }

    string? Error { get; set; }

    /// <summary>An <see cref="AssetsRequestStatusCode"/>.</summary>
    int StatusCode { get; set; }

    /// <summary>0 to 1; 1 once done.</summary>
    float Progress { get; }

    /// <summary>Gives up a running download; the request ends with <see cref="AssetsRequestStatusCode.ClientClosedRequest"/>.</summary>
    void CancelDownload();
}
