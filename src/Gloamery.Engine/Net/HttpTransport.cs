/*
 * Carries out one web exchange, either into memory (SendAsync) or into a file (DownloadAsync).
 * Both first pass the request through Refuse, then start an ExchangeTimer and call OpenAsync,
 * which sends and follows redirects until it holds a final message with its body still unread, or
 * a failure. They then read the body chunk by chunk, restarting the timer and counting against the
 * size limit as they go. Exceptions that end an exchange become results through Classify, and Fail
 * turns a failed download into a result and removes its temporary file. The HttpClient is shared
 * by all exchanges, while the timer, message and headers belong to a single call.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Gloamery.Engine.Net;

/// <summary>
/// The one shared <see cref="HttpClient"/> and the exchange logic: checks, redirects followed by
/// hand (so each request chooses), bodies read under a size limit, downloads through a temporary
/// file. Never throws for network or server trouble; every outcome is a result.
/// </summary>
internal static class HttpTransport
{
    /// <summary>
    /// 80 KiB, which stays below the 85,000 bytes from which .NET puts an array on the large object
    /// heap.
    /// </summary>
    private const int BufferSize = 81920;

    /// <summary>
    /// Built on first use and then kept, so exchanges share one connection pool; settings that
    /// differ per request therefore can't live on the client.
    /// </summary>
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    /// <summary>
    /// Answers with Error None for any final status whose body was read whole, so a 404 comes back
    /// as an answer with its body. The other outcomes are built by HttpResponse.Failed.
    /// </summary>
    public static async Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation)
    {
        if (Refuse(request) is { } refused)
        {
            return refused;
        }

        // Creating the timer starts its clocks, so it comes after Refuse and right before the
        // first send.
        using var timer = new ExchangeTimer(request, cancellation);
        HttpResponseMessage? message = null;
        Uri? url = null;
        try
        {
            (message, url, var failed) = await OpenAsync(request, timer).ConfigureAwait(false);
            if (failed is not null)
            {
                return failed;
            }

            var headers = CollectHeaders(message!);
            var status = (int)message!.StatusCode;
            var announced = message.Content.Headers.ContentLength;
            // An unknown length is null and compares as false here, so such a body is read and
            // measured in the loop instead. The handler drops Content-Length when it decompresses,
            // which makes compressed answers arrive that way too.
            if (announced > request.MaxResponseBytes)
            {
                return HttpResponse.Failed(HttpErrorKind.TooLarge,
                    $"the body of {announced} bytes is over the limit of {request.MaxResponseBytes}", status, url, headers);
            }

            // The announced length is only a claim, so the starting capacity stops at 1 MiB: 200
            // announced bytes reserve 200, 50 million reserve 1,048,576, and no announcement
            // reserves 4096. The stream grows from there as bytes really arrive.
            using var body = new MemoryStream((int)Math.Min(announced ?? 4096, 1 << 20));
            try
            {
                var stream = await message.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    var buffer = new byte[BufferSize];
                    int read;
                    while ((read = await stream.ReadAsync(buffer, timer.Token).ConfigureAwait(false)) > 0)
                    {
                        timer.Progress();
                        // Tested before the write, so the memory stream does not grow past the
                        // limit; a body of exactly MaxResponseBytes is still accepted.
                        if (body.Length + read > request.MaxResponseBytes)
                        {
                            return HttpResponse.Failed(HttpErrorKind.TooLarge,
                                $"the body is over the limit of {request.MaxResponseBytes} bytes", status, url, headers);
                        }

                        body.Write(buffer, 0, read);
                    }
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Status and headers are known by now, so the failure carries them. A cancellation
                // is left out of this catch on purpose: it travels to the outer one, where
                // Classify asks the timer what it stands for.
                return HttpResponse.Failed(HttpErrorKind.Truncated, $"the body broke off after {body.Length} bytes: {e.Message}", status, url, headers);
            }

            // A stream can end without an exception and still be short. With no announced length
            // there is nothing to compare against, and the end of the stream counts as the end of
            // the body.
            if (announced is { } length && body.Length < length)
            {
                return HttpResponse.Failed(HttpErrorKind.Truncated,
                    $"the body ended after {body.Length} of {length} announced bytes", status, url, headers);
            }

            return new HttpResponse { StatusCode = status, Headers = headers, Body = body.ToArray(), FinalUrl = url };
        }
        catch (Exception e)
        {
            // If OpenAsync threw, its tuple was not assigned: message and url are still null, and
            // the result has status 0 and no final address.
            return Classify(e, timer, message, url);
        }
        finally
        {
            message?.Dispose();
        }
    }

    /// <summary>
    /// Runs in a fixed order: path and request checks, folder, request, body into the temporary
    /// file, then the rename. Until that rename the destination is not touched, which is what lets
    /// a failure leave an older file as it was.
    /// </summary>
    public static async Task<DownloadResult> DownloadAsync(
        HttpRequest request, string destinationPath, IProgress<DownloadProgress>? progress, bool overwrite, CancellationToken cancellation)
    {
        string destination;
        try
        {
            destination = Path.GetFullPath(destinationPath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // There is no absolute path to report yet, so the result carries the path as the
            // caller gave it.
            return new DownloadResult { Error = HttpErrorKind.FileError, ErrorMessage = $"bad destination path: {e.Message}", DestinationPath = destinationPath };
        }

        if (Refuse(request) is { } refused)
        {
            return Fail(refused.Error, refused.ErrorMessage, destination);
        }

        if (!overwrite && File.Exists(destination))
        {
            return Fail(HttpErrorKind.FileError, "the destination file exists and overwriting was not asked for", destination);
        }

        try
        {
            // GetDirectoryName gives null for a root such as "/", and an existing folder can't be
            // replaced by a file, so both are turned down before anything is sent.
            if (Path.GetDirectoryName(destination) is not { Length: > 0 } folder || Directory.Exists(destination))
            {
                return Fail(HttpErrorKind.FileError, "the destination is not a file path", destination);
            }

            // Does nothing when the folder is already there. A folder made here stays behind if
            // the download fails later.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(IsDiskFull(e) ? HttpErrorKind.DiskFull : HttpErrorKind.FileError, $"cannot create the folder: {e.Message}", destination);
        }

        using var timer = new ExchangeTimer(request, cancellation);
        HttpResponseMessage? message = null;
        Uri? url = null;
        // Placed beside the destination so that the final move is a rename within one folder.
        // Eight random hex digits keep two downloads to the same path apart, as in
        // "map.zip.3fa91c07.part".
        var temp = $"{destination}.{Guid.NewGuid().ToString("N")[..8]}.part";
        long written = 0;
        IReadOnlyDictionary<string, string>? headers = null;
        try
        {
            (message, url, var failed) = await OpenAsync(request, timer).ConfigureAwait(false);
            if (failed is not null)
            {
                // No temporary path is passed, here or in the two returns that follow, because the
                // file has not been created yet.
                return Fail(failed.Error, failed.ErrorMessage, destination, failed.StatusCode, failed.Headers);
            }

            headers = CollectHeaders(message!);
            var status = (int)message!.StatusCode;
            if (status is < 200 or > 299)
            {
                // Error stays None because the server did answer; IsSuccess is false through the
                // status. An unfollowed 3xx ends here too, and the body is not read.
                return Fail(HttpErrorKind.None, $"the server answered {status} {message.ReasonPhrase}", destination, status, headers);
            }

            var announced = message.Content.Headers.ContentLength;
            if (announced > request.MaxResponseBytes)
            {
                return Fail(HttpErrorKind.TooLarge,
                    $"the body of {announced} bytes is over the limit of {request.MaxResponseBytes}", destination, status, headers);
            }

            progress?.Report(new DownloadProgress(0, announced));
            // The loop notes its reason here and breaks instead of calling Fail at once. Fail
            // deletes the temporary file, and that has to wait until the file stream, opened with
            // FileShare.None, is closed.
            string? broken = null;
            var brokenKind = HttpErrorKind.Truncated;
            var stream = await message.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
                await using (file.ConfigureAwait(false))
                {
                    var buffer = new byte[BufferSize];
                    var lastReported = 0L;
                    while (true)
                    {
                        int read;
                        try
                        {
                            // This inner try covers just the read, so a broken connection becomes
                            // Truncated, while a failing write goes to the outer catch and becomes
                            // a file error.
                            read = await stream.ReadAsync(buffer, timer.Token).ConfigureAwait(false);
                        }
                        catch (Exception e) when (e is not OperationCanceledException)
                        {
                            broken = $"the body broke off after {written} bytes: {e.Message}";
                            break;
                        }

                        if (read == 0)
                        {
                            break;
                        }

                        timer.Progress();

                        // A body without (or beyond) an announced length stops at the limit, so it cannot fill the disk.
                        if (written + read > request.MaxResponseBytes)
                        {
                            broken = $"the body is over the limit of {request.MaxResponseBytes} bytes";
                            brokenKind = HttpErrorKind.TooLarge;
                            break;
                        }

                        await file.WriteAsync(buffer.AsMemory(0, read), timer.Token).ConfigureAwait(false);
                        // Counted after the write succeeded, so the figure in the messages and
                        // progress reports covers bytes handed to the file.
                        written += read;
                        if (progress is not null && ShouldReport(written, lastReported, announced))
                        {
                            lastReported = written;
                            progress.Report(new DownloadProgress(written, announced));
                        }
                    }

                    await file.FlushAsync(timer.Token).ConfigureAwait(false);
                }
            }

            // Skipped when the loop already recorded a reason, because a body cut off at the limit
            // may also be shorter than announced and must keep its TooLarge reason.
            if (broken is null && announced is { } length && written < length)
            {
                broken = $"the body ended after {written} of {length} announced bytes";
            }

            if (broken is not null)
            {
                return Fail(brokenKind, broken, destination, status, headers, temp);
            }

            // Both streams are closed by now and the length has been checked, so the complete file
            // takes the destination's name in one step.
            File.Move(temp, destination, overwrite: true);
            // Sends the written count as the total as well, so Fraction reaches 1 even when no
            // length was announced. For an empty body it stays 0, since a total of 0 gives no
            // ratio.
            progress?.Report(new DownloadProgress(written, written));
            return new DownloadResult { StatusCode = status, Headers = headers, DestinationPath = destination, BytesWritten = written };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not HttpIOException)
        {
            // Disk trouble ends here. HttpIOException is an IOException too, but it speaks of the
            // connection, so the filter leaves it to the next catch.
            return Fail(IsDiskFull(e) ? HttpErrorKind.DiskFull : HttpErrorKind.FileError, $"cannot write the file: {e.Message}",
                destination, message is null ? 0 : (int)message.StatusCode, headers, temp);
        }
        catch (Exception e)
        {
            var failed = Classify(e, timer, message, url);
            // The headers come from the local variable because Classify does not carry them. The
            // temporary file may not exist yet, which File.Delete accepts without an error.
            return Fail(failed.Error, failed.ErrorMessage, destination, failed.StatusCode, headers, temp);
        }
        finally
        {
            message?.Dispose();
        }
    }

    private static HttpClient CreateClient()
    {
        // Redirects are off because OpenAsync follows them itself, and cookies are off so that the
        // shared client keeps none from one request to the next. Connections are replaced after
        // five minutes, which lets a changed DNS entry take effect.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectCallback = RedirectGuard.ConnectAsync,
        };
        // HttpClient's own timeout defaults to 100 seconds and would cut in on requests that allow
        // more; ExchangeTimer does the timing instead.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        // The version becomes part of a header with a strict syntax; if it does not parse, a fixed
        // product value is sent instead.
        if (!client.DefaultRequestHeaders.UserAgent.TryParseAdd("Gloamery/" + AppEnvironment.Version))
        {
            client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Gloamery", "1.0"));
        }

        return client;
    }

    /// <summary>
    /// Answers null when the request may go out, otherwise the finished failure. It must run before
    /// OpenAsync, which parses the same address again without looking at the outcome, and Build,
    /// which adds headers without validation.
    /// </summary>
    private static HttpResponse? Refuse(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!WebAddress.TryParse(request.Url, out _, out var error))
        {
            EngineLog.Error($"Web request to \"{WebAddress.ForLog(request.Url)}\" refused: {error}.");
            return HttpResponse.Failed(HttpErrorKind.InvalidRequest, error);
        }

        foreach (var (name, value) in request.Headers)
        {
            // A name must be non-empty printable ASCII without spaces or colons, so "X Id" and
            // "X-Id:" are refused. The value is tested for line breaks alone, since one would end
            // the header and begin another.
            if (name.Length == 0 || name.Any(c => c <= ' ' || c >= 127 || c == ':') || BreaksLine(value))
            {
                EngineLog.Error($"Web request to \"{WebAddress.ForLog(request.Url)}\" refused: the header \"{name}\" is malformed.");
                return HttpResponse.Failed(HttpErrorKind.InvalidRequest, $"the header \"{name}\" is malformed");
            }
        }

        // The content type is a header line too: a line break in it would add lines of its own.
        if (request.ContentType is { } contentType && BreaksLine(contentType))
        {
            EngineLog.Error($"Web request to \"{WebAddress.ForLog(request.Url)}\" refused: the content type is malformed.");
            return HttpResponse.Failed(HttpErrorKind.InvalidRequest, "the content type is malformed");
        }

        return null;
    }

    /// <summary>
    /// The NUL character is refused along with CR and LF.
    /// </summary>
    private static bool BreaksLine(string value) => value.Any(c => c is '\r' or '\n' or '\0');

    /// <summary>
    /// Headers that carry credentials for the server they were meant for: the standard ones and the
    /// custom kinds services use (API keys, tokens, secrets, sessions, signatures).
    /// </summary>
    private static bool IsCredential(string name)
    {
        // "Cookie" contains none of CredentialWords, so it needs this test by full name.
        if (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase) || name.Equals("Proxy-Authorization", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Cookie", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        foreach (var word in CredentialWords)
        {
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Matched anywhere in a name and without regard to case: "X-Api-Key" counts through "key", but
    /// so does "X-Keyboard". A word added here makes more headers drop out when a redirect changes
    /// server.
    /// </summary>
    private static readonly string[] CredentialWords = ["auth", "key", "token", "secret", "password", "session", "signature", "credential"];

    /// <summary>Sends the request, following redirects when asked; answers the final message or a failure.</summary>
    private static async Task<(HttpResponseMessage? Message, Uri Url, HttpResponse? Failed)> OpenAsync(HttpRequest request, ExchangeTimer timer)
    {
        WebAddress.TryParse(request.Url, out var url, out _);
        var method = request.Method;
        var body = request.Body;
        // A copy, because credentials may be removed from it on the way and the caller's request
        // must stay as it was.
        var headers = new Dictionary<string, string>(request.Headers, StringComparer.OrdinalIgnoreCase);
        IPAddress[]? checkedTarget = null;
        for (var hops = 0; ; hops++)
        {
            HttpResponseMessage message;
            // A request message can't be sent twice, so each hop builds a new one from the current
            // method, address, headers and body.
            using (var outgoing = Build(method, url, headers, body, request.ContentType))
            {
                if (checkedTarget is not null)
                {
                    // Hands the addresses from the redirect check to the handler's connect
                    // callback. The first hop has none, as its address came from the caller and
                    // not from a server.
                    outgoing.Options.Set(RedirectGuard.Checked, checkedTarget);
                }

                // Returns once the headers are in, leaving the body unread so that callers can
                // check its length and read it under their limit.
                message = await SharedClient.Value.SendAsync(outgoing, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            }

            timer.Progress();
            var status = (int)message.StatusCode;
            // A redirect status without a Location can't be followed and counts as the answer, as
            // do 300 and 304. The returned message now belongs to the caller, who disposes it.
            if (!request.FollowRedirects || status is not (301 or 302 or 303 or 307 or 308) || message.Headers.Location is not { } location)
            {
                return (message, url, null);
            }

            message.Dispose();
            // hops counts the redirects already followed. With MaxRedirects 1, the first redirect
            // passes (0 >= 1 is false) and the second fails (1 >= 1); with 0, the first one
            // already fails.
            if (hops >= request.MaxRedirects)
            {
                return (null, url, HttpResponse.Failed(HttpErrorKind.Redirect, $"more than {request.MaxRedirects} redirects", status, url));
            }

            // A relative Location is resolved against the address that sent it: "c" received from
            // /a/b leads to /a/c.
            var next = location.IsAbsoluteUri ? location : new Uri(url, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            {
                return (null, url, HttpResponse.Failed(HttpErrorKind.Redirect, $"refused a redirect to a {next.Scheme} address", status, url));
            }

            // The opposite step, from http to https, is allowed.
            if (url.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            {
                return (null, url, HttpResponse.Failed(HttpErrorKind.Redirect, "refused a redirect from https to plain http", status, url));
            }

            // Checked before the target is connected to: a server may not send the game into a network it is not in.
            var (refusal, target) = await RedirectGuard.CheckAsync(url, next, timer.Token).ConfigureAwait(false);
            if (refusal is not null)
            {
                return (null, url, HttpResponse.Failed(HttpErrorKind.Redirect, refusal, status, url));
            }

            checkedTarget = target;

            // 303 always, and 301/302 after a POST, continue as GET without the body, as browsers do.
            if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post))
            {
                // Dropping the body also drops its content type, which Build sets only along with
                // content. A 307 or 308 keeps method and body, as does a 301 or 302 after anything
                // but a POST.
                method = HttpMethod.Get;
                body = null;
            }

            // Scheme, host and port all count, so another port on the same host, or a step from
            // http to https, is treated as another server. Removed headers don't come back if a
            // later hop returns to the first server.
            if (!string.Equals(url.GetLeftPart(UriPartial.Authority), next.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
            {
                // Credentials meant for one server never travel to another.
                foreach (var name in headers.Keys.Where(IsCredential).ToList())
                {
                    headers.Remove(name);
                }
            }

            // The next relative Location is resolved against this, and it becomes the final
            // address if the next message is the answer.
            url = next;
        }
    }

    private static HttpRequestMessage Build(HttpMethod method, Uri url, Dictionary<string, string> headers, byte[]? body, string? contentType)
    {
        var message = new HttpRequestMessage(method, url);
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
            if (contentType is not null)
            {
                message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
        }

        foreach (var (name, value) in headers)
        {
            // The request collection rejects content headers such as Content-Language, which then
            // go to the body's own. Remove comes first so that a Content-Type among the caller's
            // headers replaces the one set above. Without a body, such a header is left out.
            if (!message.Headers.TryAddWithoutValidation(name, value) && message.Content is not null)
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return message;
    }

    // The values as the server sent them (not re-formatted by the parser), so callers can compare
    // a header such as Content-Type exactly.
    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage message)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in message.Headers.NonValidated.Concat(message.Content.Headers.NonValidated))
        {
            // A header sent twice with "a" and "b" is joined into "a, b".
            headers[name] = values.ToString();
        }

        return headers;
    }

    /// <summary>
    /// The order of the tests matters. Cancellation comes first, because the exception doesn't say
    /// whether the caller or a timer caused it and only the timer can tell. HttpIOException must be
    /// tested before IOException, its base class.
    /// </summary>
    private static HttpResponse Classify(Exception e, ExchangeTimer timer, HttpResponseMessage? message, Uri? url)
    {
        var status = message is null ? 0 : (int)message.StatusCode;
        if (e is OperationCanceledException)
        {
            var (kind, text) = timer.Describe();
            return HttpResponse.Failed(kind, text, status, url);
        }

        // An answer that breaks off after its status arrived is Truncated; the same error before
        // any status falls through to Network.
        if (e is HttpIOException { HttpRequestError: HttpRequestError.ResponseEnded } && status != 0)
        {
            return HttpResponse.Failed(HttpErrorKind.Truncated, e.Message, status, url);
        }

        if (e is HttpRequestException or IOException or System.Net.Sockets.SocketException)
        {
            // The outer message is often general, with the actual cause in the inner exception, so
            // both are shown.
            var inner = e.InnerException is null ? "" : $" ({e.InnerException.Message})";
            return HttpResponse.Failed(HttpErrorKind.Network, e.Message + inner, status, url);
        }

        // Anything not foreseen above is logged with its exception, and the caller still gets a
        // result.
        EngineLog.Exception(e, $"Web request to {WebAddress.ForLog(url?.ToString())} failed unexpectedly");
        return HttpResponse.Failed(HttpErrorKind.Network, e.Message, status, url);
    }

    /// <summary>
    /// Leaves BytesWritten at 0, since nothing reached the destination. Pass temp once the
    /// temporary file may exist, and after its stream is closed.
    /// </summary>
    private static DownloadResult Fail(HttpErrorKind kind, string message, string destination, int status = 0,
        IReadOnlyDictionary<string, string>? headers = null, string? temp = null)
    {
        if (temp is not null)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that can't be deleted is only logged, so the caller still learns the
                // first reason for the failure.
                EngineLog.Warning($"Could not remove the unfinished download {temp}: {e.Message}");
            }
        }

        return new DownloadResult
        {
            Error = kind,
            ErrorMessage = message,
            DestinationPath = destination,
            StatusCode = status,
            Headers = headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase),
        };
    }

    /// <summary>
    /// With a known length, reports once at least one percent has been added: of 1,000,000 bytes,
    /// 9,999 is not enough and 10,000 is. With an unknown or zero length it waits for 262,144 more
    /// bytes, which full 81,920-byte reads pass on the fourth.
    /// </summary>
    private static bool ShouldReport(long written, long lastReported, long? announced) =>
        announced is > 0
            ? (written - lastReported) * 100 >= announced.Value
            : written - lastReported >= 256 * 1024;

    private static bool IsDiskFull(Exception e) => Storage.FileErrorCodes.IsDiskFull(e);
}
