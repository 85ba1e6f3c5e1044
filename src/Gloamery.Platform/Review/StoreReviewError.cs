namespace Gloamery.Platform.Review;

/// <summary>What went wrong in a step of the store's review flow.</summary>
public enum StoreReviewError
{
    NoError = 0,
    ErrorRequestingFlow = 1,
    ErrorLaunchingFlow = 2,
    InvalidRequest = 3,
    PlayStoreNotFound = 4,
}
