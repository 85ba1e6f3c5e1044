namespace Gloamery.Engine.Net;

/// <summary>
/// Web requests over one shared client: GET, POST with JSON or text, headers, any status as an
/// answer, redirects followed or not per request, no-progress timeouts, cancellation, and file
/// downloads. Only http and https addresses are allowed.
/// <para>Two forms: the callback form (<see cref="Send"/>, <see cref="Get"/>, <see cref="Download"/>)
/// delivers outcomes and progress on the main thread through the runtime's main-thread queue;
/// the awaitable form (<see cref="SendAsync"/>, ...) is for <c>await</c> in main-thread code, which
/// resumes on the main thread through the engine's synchronization context.</para>
/// </summary>
public static class Http
{
    /// <summary>
    /// When set, a connection to any address it does not accept fails before anything is sent
    /// (<see cref="HttpErrorKind.Network"/>). None by default; tests keep every connection on
    /// loopback with it, whatever the code under test is told by a server.
    /// </summary>
    public static Predicate<System.Net.IPAddress>? ConnectFilter { get; set; }

    /// <summary>Sends a request; <paramref name="onDone"/> gets the outcome on the main thread.</summary>
    public static HttpOperation<HttpResponse> Send(HttpRequest request, Action<HttpResponse>? onDone = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        var operation = new HttpOperation<HttpResponse>();
        operation.Start(
            token => HttpTransport.SendAsync(request, token),
            e => HttpResponse.Failed(HttpErrorKind.Network, e.Message),
            EngineRuntime.Current.MainThread,
            onDone);
        return operation;
    }

    /// <summary>A GET; <paramref name="onDone"/> gets the outcome on the main thread.</summary>
    public static HttpOperation<HttpResponse> Get(string url, Action<HttpResponse>? onDone = null) =>
        Send(HttpRequest.Get(url), onDone);

    /// <summary>A POST of a JSON body; <paramref name="onDone"/> gets the outcome on the main thread.</summary>
    public static HttpOperation<HttpResponse> PostJson(string url, string json, Action<HttpResponse>? onDone = null) =>
        Send(HttpRequest.PostJson(url, json), onDone);

    /// <summary>
    /// Downloads to a file: the body goes to a temporary file beside it that is renamed over the
    /// destination when complete and deleted on any failure. <paramref name="onProgress"/> and
    /// <paramref name="onDone"/> run on the main thread.
    /// </summary>
    /// <param name="request">What to fetch (its <see cref="HttpRequest.Timeout"/> is the longest silence allowed).</param>
    /// <param name="destinationPath">The file to write.</param>
    /// <param name="onDone">Gets the outcome.</param>
    /// <param name="onProgress">Gets progress now and then, ending with the whole length on success.</param>
    /// <param name="overwrite">When false, an existing file fails the download before anything is sent.</param>
    public static HttpOperation<DownloadResult> Download(HttpRequest request, string destinationPath,
        Action<DownloadResult>? onDone = null, Action<DownloadProgress>? onProgress = null, bool overwrite = true)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(destinationPath);
        var mainThread = EngineRuntime.Current.MainThread;
        var progress = onProgress is null ? null : new MainThreadProgress(mainThread, onProgress);
        var operation = new HttpOperation<DownloadResult>();
        operation.Start(
            token => HttpTransport.DownloadAsync(request, destinationPath, progress, overwrite, token),
            e => new DownloadResult { Error = HttpErrorKind.FileError, ErrorMessage = e.Message, DestinationPath = destinationPath },
            mainThread,
            onDone);
        return operation;
    }

    /// <summary>Sends a request. Never throws for network or server trouble: see <see cref="HttpResponse.Error"/>.</summary>
    public static Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Task.Run(() => HttpTransport.SendAsync(request, cancellation), CancellationToken.None);
    }

    /// <summary>A GET.</summary>
    public static Task<HttpResponse> GetAsync(string url, CancellationToken cancellation = default) =>
        SendAsync(HttpRequest.Get(url), cancellation);

    /// <summary>A POST of a JSON body.</summary>
    public static Task<HttpResponse> PostJsonAsync(string url, string json, CancellationToken cancellation = default) =>
        SendAsync(HttpRequest.PostJson(url, json), cancellation);

    /// <summary>A POST of a text body.</summary>
    public static Task<HttpResponse> PostTextAsync(string url, string text, CancellationToken cancellation = default) =>
        SendAsync(HttpRequest.PostText(url, text), cancellation);

    /// <summary>Downloads to a file (see <see cref="Download"/>); progress goes to <paramref name="progress"/> from a worker thread.</summary>
    public static Task<DownloadResult> DownloadAsync(HttpRequest request, string destinationPath,
        IProgress<DownloadProgress>? progress = null, bool overwrite = true, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(destinationPath);
        return Task.Run(() => HttpTransport.DownloadAsync(request, destinationPath, progress, overwrite, cancellation), CancellationToken.None);
    }
}
