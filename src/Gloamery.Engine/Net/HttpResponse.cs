using System.Net.Http.Headers;
using System.Text;

namespace Gloamery.Engine.Net;

/// <summary>
/// The outcome of a web request. Any status the server sent is an answer (<see cref="StatusCode"/>,
/// <see cref="Error"/> <see cref="HttpErrorKind.None"/>); <see cref="Error"/> says why there is no
/// usable answer otherwise.
/// </summary>
public sealed class HttpResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private string? text;

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; init; }

    /// <summary>Why there is no usable answer, or <see cref="HttpErrorKind.None"/>.</summary>
    public HttpErrorKind Error { get; init; }

    /// <summary>A readable reason when <see cref="Error"/> is set.</summary>
    public string ErrorMessage { get; init; } = "";

    /// <summary>Response and content headers (names ignore case; repeated headers joined with ", ").</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    /// <summary>The body (empty when there was none or it could not be read whole).</summary>
    public byte[] Body { get; init; } = [];

    /// <summary>The address that answered (after redirects), or null.</summary>
    public Uri? FinalUrl { get; init; }

    /// <summary>An answer with a 2xx status and a whole body.</summary>
    public bool IsSuccess => Error == HttpErrorKind.None && StatusCode is >= 200 and <= 299;

    /// <summary>The Content-Type header, or null.</summary>
    public string? ContentType => GetHeader("Content-Type");

    /// <summary>The body decoded as text (the Content-Type charset, else UTF-8).</summary>
    public string Text => text ??= Decode(Body, ContentType);

    /// <summary>A header's value, or null.</summary>
    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    internal static HttpResponse Failed(HttpErrorKind kind, string message, int status = 0, Uri? url = null,
        IReadOnlyDictionary<string, string>? headers = null) =>
        new() { Error = kind, ErrorMessage = message, StatusCode = status, FinalUrl = url, Headers = headers ?? NoHeaders };

    internal static string Decode(byte[] body, string? contentType)
    {
        var encoding = Encoding.UTF8;
        if (contentType is not null && MediaTypeHeaderValue.TryParse(contentType, out var media) && media.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // Unknown charsets read as UTF-8 rather than failing the answer.
            }
        }

        return encoding.GetString(body);
    }
}
