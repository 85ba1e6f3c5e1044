using System.Text;

namespace Gloamery.Engine.Net;

/// <summary>
/// One web request: method, http or https address, headers, an optional body, redirect and timeout
/// settings. Build it, then hand it to <see cref="Http"/>; don't change it while it runs.
/// </summary>
public sealed class HttpRequest
{
    /// <summary>The timeout every request starts with.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The body limit every request starts with.</summary>
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    /// <summary>Creates a request.</summary>
    public HttpRequest(HttpMethod method, string url)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
    }

    /// <summary>The method (GET, POST, ...).</summary>
    public HttpMethod Method { get; }

    /// <summary>The address as given; it must be absolute http or https.</summary>
    public string Url { get; }

    /// <summary>Request headers (names ignore case). Content headers apply to the body.</summary>
    public IDictionary<string, string> Headers { get; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>The body, or null for none.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The body's content type ("application/json; charset=utf-8").</summary>
    public string? ContentType { get; set; }

    /// <summary>Follow 3xx answers to their Location (default). When false, the 3xx is the answer.</summary>
    public bool FollowRedirects { get; set; } = true;

    /// <summary>Most redirects followed before the request fails with <see cref="HttpErrorKind.Redirect"/>.</summary>
    public int MaxRedirects { get; set; } = 10;

    /// <summary>
    /// The longest the exchange may go without progress: until the answer's headers arrive, and
    /// then between two pieces of its body. A slow download that keeps arriving is not cut off.
    /// </summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>An optional limit on the whole exchange, body included (a slow drip ends here).</summary>
    public TimeSpan? TotalTimeout { get; set; }

    /// <summary>
    /// The clock <see cref="Timeout"/> and <see cref="TotalTimeout"/> are measured on: the system's, also
    /// in a stepped world, since they guard a real socket whose answer takes real time however fast
    /// frames step. A test that means to reach a time-out sets a clock it moves itself.
    /// </summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The largest body accepted, kept in memory or written by a download to its file: a larger
    /// announced length is refused before the body is read, and a body that grows past it is cut off.
    /// </summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>A GET request.</summary>
    public static HttpRequest Get(string url) => new(HttpMethod.Get, url);

    /// <summary>A POST request with a JSON body (UTF-8).</summary>
    public static HttpRequest PostJson(string url, string json) =>
        new HttpRequest(HttpMethod.Post, url).WithBody(json, "application/json; charset=utf-8");

    /// <summary>A POST request with a text body (UTF-8).</summary>
    public static HttpRequest PostText(string url, string text, string contentType = "text/plain; charset=utf-8") =>
        new HttpRequest(HttpMethod.Post, url).WithBody(text, contentType);

    /// <summary>Sets a header and answers this request.</summary>
    public HttpRequest WithHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        Headers[name] = value;
        return this;
    }

    /// <summary>Sets a UTF-8 text body and answers this request.</summary>
    public HttpRequest WithBody(string text, string contentType)
    {
        ArgumentNullException.ThrowIfNull(text);
        return WithBody(Encoding.UTF8.GetBytes(text), contentType);
    }

    /// <summary>Sets a body and answers this request.</summary>
    public HttpRequest WithBody(byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(contentType);
        Body = body;
        ContentType = contentType;
        return this;
    }

    /// <summary>Sets the timeout and answers this request.</summary>
    public HttpRequest WithTimeout(TimeSpan timeout)
    {
        Timeout = timeout;
        return this;
    }

    /// <summary>
    /// Bounds the exchange to <paramref name="limit"/>, both without progress and as a whole (an answer
    /// that keeps arriving and never ends stops there), measured on <paramref name="clock"/>; answers this request.
    /// </summary>
    public HttpRequest WithLimit(TimeSpan limit, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Timeout = limit;
        TotalTimeout = limit;
        Clock = clock;
        return this;
    }
}
