namespace Gloamery.Engine.Net;

/// <summary>
/// The cancellation of one exchange: the caller's token, a no-progress timer that every piece of
/// progress restarts, and an optional limit on the whole exchange, both on the request's clock
/// (<see cref="HttpRequest.Clock"/>, the system's unless the request says otherwise).
/// </summary>
internal sealed class ExchangeTimer : IDisposable
{
    private readonly CancellationToken caller;
    private readonly CancellationTokenSource idle;
    private readonly CancellationTokenSource? total;
    private readonly CancellationTokenSource linked;
    private readonly TimeSpan timeout;
    private readonly TimeSpan? totalTimeout;

    public ExchangeTimer(HttpRequest request, CancellationToken caller)
    {
        this.caller = caller;
        timeout = request.Timeout > TimeSpan.Zero ? request.Timeout : System.Threading.Timeout.InfiniteTimeSpan;
        totalTimeout = request.TotalTimeout;
        idle = new CancellationTokenSource(timeout, request.Clock);
        if (totalTimeout is { } limit && limit > TimeSpan.Zero)
        {
            total = new CancellationTokenSource(limit, request.Clock);
            linked = CancellationTokenSource.CreateLinkedTokenSource(caller, idle.Token, total.Token);
        }
        else
        {
            linked = CancellationTokenSource.CreateLinkedTokenSource(caller, idle.Token);
        }
    }

    public CancellationToken Token => linked.Token;

    public bool CallerCancelled => caller.IsCancellationRequested;

    /// <summary>Something arrived: the no-progress timer starts again.</summary>
    public void Progress()
    {
        if (!idle.IsCancellationRequested)
        {
            idle.CancelAfter(timeout);
        }
    }

    /// <summary>The failure a cancellation stands for.</summary>
    public (HttpErrorKind Kind, string Message) Describe() =>
        CallerCancelled
            ? (HttpErrorKind.Cancelled, "the request was cancelled")
            : total is { IsCancellationRequested: true }
                ? (HttpErrorKind.Timeout, $"the exchange took longer than {totalTimeout!.Value.TotalSeconds:0.###} s")
                : (HttpErrorKind.Timeout, $"nothing arrived for {timeout.TotalSeconds:0.###} s");

    public void Dispose()
    {
        linked.Dispose();
        total?.Dispose();
        idle.Dispose();
    }
}
