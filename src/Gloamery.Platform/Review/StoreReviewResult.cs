namespace Gloamery.Platform.Review;

/// <summary>The answer to a review-flow request: the token to launch it with, or the error.</summary>
/// <param name="Token">The flow's token; none when <paramref name="Error"/> is set.</param>
/// <param name="Error">What went wrong, or <see cref="StoreReviewError.NoError"/>.</param>
public sealed record StoreReviewResult(object? Token, StoreReviewError Error);
