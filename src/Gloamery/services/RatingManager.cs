using Gloamery.Engine;
using Gloamery.Platform;
using Gloamery.Platform.Review;

namespace Tarnwey;

/// <summary>
/// Asks the store for its in-app review flow once in the life of the installation, after the level
/// flow allowed it (<see cref="isRatingAvailable"/>: a won level that is not its episode's first) and
/// never in review mode. The saved flag is set before anything else, so the request is made at most
/// once even when review mode held it back. The store decides whether a dialog shows; the game hears
/// nothing either way. Persistent singleton; main thread.
/// </summary>
public class RatingManager : Component
{
    public bool isRatingAvailable;

    public static RatingManager? Instance;

    private IStoreReview? _reviewManager;
    private object? _playReviewInfo;

    /// <summary>Runs the store's review flow: request it, then launch it with the token. Errors are logged by name; nothing is retried.</summary>
    public void Review()
    {
        _reviewManager = Node.Runtime.TryGetModule<DeviceFacilities>(out var facilities) ? facilities!.StoreReview : null;
        if (_reviewManager is null)
        {
            EngineLog.Info("Review prompt: this platform has no store review flow.");
            return;
        }

        _ = ReviewRoutine(_reviewManager);
    }

    /// <summary>When woken: the first instance stays for the whole run; a later one removes its object.</summary>
    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }

        Node.MarkPersistent();
    }

    /// <summary>Every frame: once the level flow allowed it and it was never sent, the review request goes out.</summary>
    protected override void OnUpdate()
    {
        if (!isRatingAvailable || DataManager.IsRateMeSend)
        {
            return;
        }

        DataManager.IsRateMeSend = true;
        if (RemoteData.REVIEW_MODE)
        {
            return;
        }

        try
        {
            Review();
        }
#pragma warning disable CA1031 // the review prompt must never stop the game
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Error(e.Message + " " + e.StackTrace);
        }
    }

    private async Task ReviewRoutine(IStoreReview store)
    {
        try
        {
            await RunFlow(store).ConfigureAwait(true);
        }
#pragma warning disable CA1031 // the review prompt must never stop the game
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Error(e.Message + " " + e.StackTrace);
        }
    }

    private async Task RunFlow(IStoreReview store)
    {
        var request = await store.RequestReviewFlowAsync().ConfigureAwait(true);
        if (request.Error != StoreReviewError.NoError || request.Token is null)
        {
            EngineLog.Error(request.Error.ToString());
            return;
        }

        _playReviewInfo = request.Token;
        var launched = await store.LaunchReviewFlowAsync(_playReviewInfo).ConfigureAwait(true);
        _playReviewInfo = null;
        if (launched != StoreReviewError.NoError)
        {
            EngineLog.Error(launched.ToString());
        }
    }
}
