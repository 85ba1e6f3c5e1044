namespace Maltrove.Assets;

/// <summary>One file download into the asset cache, with its sidecar. Main thread.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    /// <summary>An <see cref="AssetsRequestStatusCode"/>.</summary>
    int StatusCode { get; set; }

    /// <summary>Why the download failed, or nothing.</summary>
    string? Error { get; }

    /// <summary>The absolute path of the file (with its extension once downloaded).</summary>
    string DestinationPath { get; }

    /// <summary>The saved file's path relative to the persistent data directory; set on success.</summary>
    string? DownloadedFileLocation { get; }

    string FileUrl { get; }

    /// <summary>Starts the download once; <paramref name="progressChangedTo"/> gets fractions 0 to 1.</summary>
    void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    void StartDownload();

    /// <summary>Cancels the transfer; it then ends as failed.</summary>
    void CancelDownload();
}
