using Maltrove.Advertisements.Configuration;
using Maltrove.Utility;

namespace Maltrove.Advertisements;

/// <summary>
/// Asks the platform for the advertising identifier: one request at a time, shared by every caller
/// meanwhile; nothing is kept between requests. A request that the platform has not answered within
/// the configured real-time limit (<see cref="AdvertisementsConfigNode.advertisingIdentifierAnswerTimeLimit"/>)
/// answers a record that is not supported and says why; its late answer is dropped. Main thread.
/// </summary>
public abstract class AdvertisingIdentifierStatusProvider
{
    private bool isGettingAdvertisingIdentifierStatus;
    private TaskCompletionSource<IAdvertisingIdentifierStatus>? taskCompletionSource;
    private IDisposable? answerLimit;
    private int requestNumber;

    /// <summary>Whether a request is in flight.</summary>
    public bool IsGettingAdvertisingIdentifierStatus => isGettingAdvertisingIdentifierStatus;

    /// <summary>The number of the request in flight; an answer reports it back to <see cref="OnStatusReceived"/>.</summary>
    protected int CurrentRequest => requestNumber;

    /// <summary>The pending answer, or a new request when none is in flight.</summary>
    public Task<IAdvertisingIdentifierStatus> GetAdvertisingIdentifierStatusAsync()
    {
        if (isGettingAdvertisingIdentifierStatus && taskCompletionSource is { } pending)
        {
            return pending.Task;
        }

        isGettingAdvertisingIdentifierStatus = true;
        var answer = taskCompletionSource = new TaskCompletionSource<IAdvertisingIdentifierStatus>();
        var request = ++requestNumber;
        var limit = AdvertisementsConfigNode.ReadAnswerTimeLimit();
        answerLimit = UnscaledTimeLimit.Start(limit, () => GiveUp(request, limit));
        try
        {
            RequestAdvertisingIdentifierStatus();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("{0} could not ask the platform for the advertising identifier: {1}", GetType().Name, e.Message);
            Complete(request, new AdvertisingIdentifierStatus(null, e.Message, false));
        }

        return answer.Task;
    }

    /// <summary>Starts one platform request for <see cref="CurrentRequest"/>.</summary>
    protected abstract void RequestAdvertisingIdentifierStatus();

    /// <summary>The platform answered request <paramref name="request"/>; call on the main thread.</summary>
    protected void OnStatusReceived(int request, IAdvertisingIdentifierStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        if (request != requestNumber || !isGettingAdvertisingIdentifierStatus)
        {
            Log.WarningFormat("{0} dropped an advertising identifier answer that came after its request had given up.", GetType().Name);
            return;
        }

        Complete(request, status);
    }

    private void GiveUp(int request, float limit)
    {
        if (request != requestNumber || !isGettingAdvertisingIdentifierStatus)
        {
            return;
        }

        var message = $"The platform did not answer the advertising identifier request within {limit} s.";
        Log.WarningFormat("{0}: {1}", GetType().Name, message);
        Complete(request, new AdvertisingIdentifierStatus(null, message, false));
    }

    private void Complete(int request, IAdvertisingIdentifierStatus status)
    {
        if (request != requestNumber)
        {
            return;
        }

        answerLimit?.Dispose();
        answerLimit = null;
        var answer = taskCompletionSource;
        taskCompletionSource = null;

        // Idle before the waiters resume, so one that asks again starts a new request.
        isGettingAdvertisingIdentifierStatus = false;
        answer?.TrySetResult(status);
    }
}
