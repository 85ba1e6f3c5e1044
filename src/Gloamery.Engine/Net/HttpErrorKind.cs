namespace Gloamery.Engine.Net;

/// <summary>
/// Why a web exchange produced no usable answer. A server's non-2xx status is not an error here:
/// it is an answer, with <see cref="None"/> and its status code.
/// </summary>
public enum HttpErrorKind
{
    /// <summary>The server answered (any status).</summary>
    None = 0,

    /// <summary>The request was refused before sending: not http or https, bad header, bad method.</summary>
    InvalidRequest,

    /// <summary>No connection, name not found, connection reset before an answer.</summary>
    Network,

    /// <summary>Nothing arrived for longer than the request's timeout, or the total time ran out.</summary>
    Timeout,

    /// <summary>The caller cancelled.</summary>
    Cancelled,

    /// <summary>The answer's body ended before its announced length, or the connection broke inside it.</summary>
    Truncated,

    /// <summary>The body was larger than the request allows.</summary>
    TooLarge,

    /// <summary>Too many redirects, or a redirect to a refused address (another scheme, https to http, a network the redirecting server is not in).</summary>
    Redirect,

    /// <summary>A download could not be written to its file.</summary>
    FileError,

    /// <summary>A download could not be written because the disk is full.</summary>
    DiskFull,
}
