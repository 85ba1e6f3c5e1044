using Gloamery.EngineKit.Net;

namespace Maltrove.CrossPromo.Tests.Support;

/// <summary>
/// A tracking server whose every answer keeps arriving and never ends: its headers at once, then one
/// small piece of a long body each time the test lets one through.
/// </summary>
public sealed class DrippingTracker : IDisposable
{
    private readonly SemaphoreSlim gate = new(0);
    private readonly LoopbackHttpServer server;

    /// <param name="status">The status of every answer.</param>
    /// <param name="location">A Location header to send, or none.</param>
    public DrippingTracker(int status, string? location = null)
    {
        var headers = location is null ? null : new Dictionary<string, string> { ["Location"] = location };
        server = new LoopbackHttpServer(_ => new Reply(status, new string('x', 100_000), headers) { Pieces = 100_000, PieceGate = gate });
    }

    public string Url(string path) => server.Url(path);

    public int CountRequests(string path) => server.CountRequests(path);

    /// <summary>
    /// Waits for the exchange number <paramref name="exchange"/> to <paramref name="path"/>, then lets
    /// a quarter of the exchange limit pass after each piece (the first quarter before any): no piece
    /// is late, and only the limit on the whole exchange can end it.
    /// </summary>
    public void DripThroughLimit(HouseAdsWorld world, string path, int exchange)
    {
        var limit = world.Exchange.RequestTimeout;
        world.Pump(() => server.CountRequests(path) == exchange);
        for (var quarter = 1; quarter <= 4; quarter++)
        {
            // Pieces go until one has arrived since the clock last moved (an exchange that ended may
            // still take some: its connection is not gone at once on the server's side).
            world.Pump(() =>
            {
                if (world.ExchangeClock.HasTimerDueIn(limit))
                {
                    return true;
                }

                gate.Release();
                return false;
            });
            world.ExchangeClock.Advance(limit / 4);
        }
    }

    public void Dispose()
    {
        server.Dispose();
        gate.Dispose();
    }
}
