namespace Gloamery.EngineKit.Net;

/// <summary>How the test server answers one request.</summary>
public sealed record Reply(int Status, string Body = "", Dictionary<string, string>? Headers = null)
{
    /// <summary>Send the headers (announcing the whole body) and only this many body bytes, then close.</summary>
    public int? CutAfter { get; init; }

    /// <summary>Close with a TCP reset instead of a normal close once the body (or its cut part) is sent.</summary>
    public bool Reset { get; init; }

    /// <summary>Never answer.</summary>
    public bool Hang { get; init; }

    /// <summary>Wait this long before sending anything.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Send the body in this many pieces with a pause between them.</summary>
    public int Pieces { get; init; } = 1;

    public TimeSpan PauseBetweenPieces { get; init; }

    /// <summary>
    /// When set, the headers go at once and each piece of the body waits until the test releases one
    /// (instead of <see cref="PauseBetweenPieces"/>), so the test decides when something arrives.
    /// </summary>
    public SemaphoreSlim? PieceGate { get; init; }

    public byte[]? RawBody { get; init; }

    /// <summary>Announce this Content-Length instead of the body's own (a huge one, say), then send the body and close.</summary>
    public long? AnnouncedLength { get; init; }

    /// <summary>
    /// Send this many filler bytes without a Content-Length (the body ends when the connection
    /// closes), in 64 KB pieces, as a server that streams without end does; stops early when the
    /// client goes away.
    /// </summary>
    public long? StreamLength { get; init; }

    /// <summary>Send these bytes instead of an HTTP answer (empty: close at once), then close.</summary>
    public byte[]? Garbage { get; init; }
}
