/*
 * Accepts TCP connections on loopback, reads one request from each, records it and plays back the
 * reply the handler picks. The constructor binds the port and starts the accept loop, which starts
 * a serving task per connection without waiting for it, so handlers can run at the same time on
 * different threads. A serving task takes the switches of the reply in a fixed order: hang, delay,
 * garbage, headers, then either streamed filler or the body in pieces, and the reset last. The
 * stop token ends the accept loop and the waits and writes of the replies when the server is
 * disposed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gloamery.EngineKit.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, one request per connection, answering
/// through a handler. It serves only loopback and stops when disposed. The one test server of the
/// solution: scenarios (slow, cut, reset, hanging, garbage) are switches on <see cref="Reply"/>.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number exists only once the listener
    /// has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<SeenRequest, Reply> handler;
    private readonly Task accepting;

    public LoopbackHttpServer(Func<SeenRequest, Reply> handler)
    {
        this.handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // On the pool, so no awaits below come back to the caller's context: a server made inside a
        // frame would otherwise serve only while that runtime still runs frames.
        accepting = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>
    /// Filled before the handler runs, so a request counts as seen even when its reply hangs or is
    /// cut. It is a concurrent queue because several connections may add to it while the test reads
    /// it.
    /// </summary>
    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>How many requests for exactly this path arrived so far.</summary>
    public int CountRequests(string path) => Seen.Count(r => r.Path == path);

    public void Dispose()
    {
        stop.Cancel();
        // The token is cancelled first and the listener stopped next; either one ends a pending
        // accept, which lets the accept loop return within the wait below.
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Any of these ends the loop for good: no later connection is served.
                return;
            }

            // Not awaited, so a slow or hanging reply does not hold up the next connection.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request is null)
                {
                    // The client closed before its headers were complete: nothing is recorded and
                    // the handler is not asked.
                    return;
                }

                Seen.Enqueue(request);
                var reply = handler(request);
                if (reply.Hang)
                {
                    // Only the stop token ends this wait. It does so by throwing, so nothing below
                    // runs and the connection closes without an answer.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }

                if (reply.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(reply.Delay, stop.Token);
                }

                // Replaces the whole HTTP answer, status line included. An empty array still
                // counts as set: nothing is written and the connection closes.
                if (reply.Garbage is { } garbage)
                {
                    await stream.WriteAsync(garbage, stop.Token);
                    return;
                }

                var body = reply.RawBody ?? Encoding.UTF8.GetBytes(reply.Body);
                var head = new StringBuilder($"HTTP/1.1 {reply.Status} {ReasonFor(reply.Status)}\r\n");
                head.Append("Connection: close\r\n");
                // Without a length the client has to read until the connection closes. Otherwise
                // the full body length is announced even when the body is cut: 10 bytes with
                // CutAfter 4 announce 10 and send 4.
                if (reply.StreamLength is null)
                {
                    head.Append($"Content-Length: {reply.AnnouncedLength ?? body.Length}\r\n");
                }

                foreach (var (name, value) in reply.Headers ?? [])
                {
                    head.Append($"{name}: {value}\r\n");
                }

                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
                if (reply.StreamLength is { } streamed)
                {
                    var filler = new byte[64 * 1024];
                    // The last write is trimmed to what is left: 100,000 bytes go out as 65,536
                    // and then 34,464.
                    for (var sent = 0L; sent < streamed; sent += filler.Length)
                    {
                        await stream.WriteAsync(filler.AsMemory(0, (int)Math.Min(filler.Length, streamed - sent)), stop.Token);
                    }

                    return;
                }

                var send = reply.CutAfter is { } cut ? body.AsMemory(0, Math.Min(cut, body.Length)) : body;
                // Division rounded up, so the pieces never exceed the number asked for: 10 bytes
                // in 3 pieces go as 4, 4 and 2. There can be fewer, as 5 bytes in 4 pieces go as
                // 2, 2 and 1. Pieces must be at least 1, since it is the divisor.
                var pieceSize = Math.Max(1, (send.Length + reply.Pieces - 1) / reply.Pieces);
                for (var offset = 0; offset < send.Length; offset += pieceSize)
                {
                    // The gate is waited for before every piece, the first included, while the
                    // pause comes only between pieces.
                    if (reply.PieceGate is { } gate)
                    {
                        await gate.WaitAsync(stop.Token);
                    }
                    else if (offset > 0)
                    {
                        await Task.Delay(reply.PauseBetweenPieces, stop.Token);
                    }

                    await stream.WriteAsync(send.Slice(offset, Math.Min(pieceSize, send.Length - offset)), stop.Token);
                    await stream.FlushAsync(stop.Token);
                }

                if (reply.Reset)
                {
                    // Linger with a zero time-out makes the close an abortive one: the peer sees a reset.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Reads the headers one byte at a time, so that it stops right after the blank line and leaves
    /// the body in the stream for the counted read below. Header reading also stops at 64 KB, and
    /// what has arrived by then is parsed.
    /// </summary>
    private static async Task<SeenRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 64 * 1024)
        {
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }

            buffer.Add(one[0]);
            if (buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n')
            {
                break;
            }
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        var read = 0;
        // One read may return less than was asked for, so this loops until the announced length is
        // there. If the client closes early, the body is what arrived.
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return new SeenRequest(start[0], start[1], headers, Encoding.UTF8.GetString(body, 0, read));
    }

    /// <summary>
    /// A status not listed still gets a reason text: 503 gives "503 Status".
    /// </summary>
    private static string ReasonFor(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
