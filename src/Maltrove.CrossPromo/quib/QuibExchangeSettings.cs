using Gloamery.Engine;
using Gloamery.Engine.Net;

namespace Maltrove.CrossPromo.Quib;

/// <summary>
/// The waits and limits of the exchanges with the Quib server and with the tracking links its
/// creatives name: the wait between two queue attempts, the time one exchange may take, the largest
/// queue answer read, the creatives kept per unit, and the clock the exchanges' time-outs run on.
/// Each runtime has one set (<see cref="QuibExchangeModule"/>); the queue source, the impression
/// targets and the click targets take the set of the runtime they are made in, so a world that needs
/// other values (a tool, a test) changes its own set before the house-ads service starts, and no
/// other world sees them.
/// </summary>
public sealed class QuibExchangeSettings
{
    /// <summary>Wait between two queue attempts (3 s), on the world's wall clock.</summary>
    public TimeSpan RetryWait { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long one exchange may take, answer included, before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest queue answer read (a few hundred creatives fit many times over).</summary>
    public long MaxAnswerBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>Creatives kept per unit; the rest of a longer list is dropped with a warning.</summary>
    public int MaxCreativesPerUnit { get; set; } = 100;

    /// <summary>
    /// The clock <see cref="RequestTimeout"/> is measured on: the system's, also in a stepped world, since
    /// it guards a real socket (see <see cref="HttpRequest.Clock"/>).
    /// </summary>
    public TimeProvider ExchangeClock { get; set; } = TimeProvider.System;

    /// <summary>The set of the running world, or the shipped values outside one.</summary>
    internal static QuibExchangeSettings OfCurrentRuntime() =>
        EngineRuntime.HasCurrent ? EngineRuntime.Current.GetModule<QuibExchangeModule>().Settings : new QuibExchangeSettings();

    /// <summary>A JSON POST to the server, bounded by <see cref="RequestTimeout"/> on <see cref="ExchangeClock"/>.</summary>
    internal HttpRequest Post(string uri, string json) => HttpRequest.PostJson(uri, json).WithLimit(RequestTimeout, ExchangeClock);

    /// <summary>
    /// A GET of a creative's tracking link, bounded as the server's exchanges are: an answer that keeps
    /// arriving and never ends would otherwise hold the impression or the click for good.
    /// </summary>
    internal HttpRequest Get(string uri) => HttpRequest.Get(uri).WithLimit(RequestTimeout, ExchangeClock);
}
