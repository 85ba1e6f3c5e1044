namespace Gloamery.Engine.Net;

/// <summary>
/// A web request in flight, started by one of the <see cref="Http"/> calls that take a callback.
/// Its outcome is handed to the main thread: the callback runs there, in the main-thread queue of
/// a frame after the answer arrived, never inside the call that started it.
/// </summary>
/// <typeparam name="T"><see cref="HttpResponse"/> or <see cref="DownloadResult"/>.</typeparam>
public sealed class HttpOperation<T>
    where T : class
{
    private readonly CancellationTokenSource cancellation = new();
    private readonly TaskCompletionSource<T> outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal HttpOperation()
    {
    }

    /// <summary>Whether the outcome has reached the main thread (set just before the callback runs).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The outcome once <see cref="IsDone"/>; null before.</summary>
    public T? Result { get; private set; }

    /// <summary>
    /// Completes (on a worker thread) as soon as the outcome is known and queued for the main thread,
    /// so the next drain of the queue delivers it. Tests wait on this, then step a frame.
    /// </summary>
    public Task<T> Finished => outcome.Task;

    /// <summary>Cancels the request; the callback still comes, with <see cref="HttpErrorKind.Cancelled"/>.</summary>
    public void Cancel()
    {
        try
        {
            cancellation.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished: nothing to cancel.
        }
    }

    internal void Start(Func<CancellationToken, Task<T>> work, Func<Exception, T> crashed, MainThreadQueue mainThread, Action<T>? onDone)
    {
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work(cancellation.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // The transport answers every failure itself; this is a fault of ours, still answered once.
                EngineLog.Exception(e, "Web request failed unexpectedly");
                result = crashed(e);
            }
            finally
            {
                cancellation.Dispose();
            }

            mainThread.Post(() =>
            {
                Result = result;
                IsDone = true;
                onDone?.Invoke(result);
            });
            outcome.SetResult(result);
        });
    }
}
