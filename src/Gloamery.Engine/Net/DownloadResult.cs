namespace Gloamery.Engine.Net;

/// <summary>
/// The outcome of a file download. On success the file is complete at <see cref="DestinationPath"/>;
/// on failure nothing was written there (an older file at that path is left as it was).
/// </summary>
public sealed class DownloadResult
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; init; }

    /// <summary>Why the download failed without a usable answer, or <see cref="HttpErrorKind.None"/>.</summary>
    public HttpErrorKind Error { get; init; }

    /// <summary>A readable reason for a failure (also for a non-2xx answer).</summary>
    public string ErrorMessage { get; init; } = "";

    /// <summary>The file the download was for (absolute).</summary>
    public string DestinationPath { get; init; } = "";

    /// <summary>Bytes written to the file.</summary>
    public long BytesWritten { get; init; }

    /// <summary>The answer's headers (names ignore case).</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    /// <summary>The file is complete: a 2xx answer whose whole body was written.</summary>
    public bool IsSuccess => Error == HttpErrorKind.None && StatusCode is >= 200 and <= 299;

    /// <summary>The Content-Type header of the answer, or null.</summary>
    public string? ContentType => Headers.TryGetValue("Content-Type", out var value) ? value : null;
}
