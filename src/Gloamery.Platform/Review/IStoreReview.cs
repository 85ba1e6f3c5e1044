namespace Gloamery.Platform.Review;

/// <summary>
/// The store's in-app review flow in its two steps: request the flow (a token), then launch it with
/// that token. The store decides whether a review dialog actually shows; the application learns
/// nothing about what the player did. Every answer arrives on the main thread on a later frame.
/// </summary>
public interface IStoreReview
{
    /// <summary>Asks the store for a review flow: a token, or an error.</summary>
    Task<StoreReviewResult> RequestReviewFlowAsync();

    /// <summary>Launches the flow of <paramref name="token"/>; completes when the flow is over (no error means nothing about the player's choice).</summary>
    Task<StoreReviewError> LaunchReviewFlowAsync(object token);
}
