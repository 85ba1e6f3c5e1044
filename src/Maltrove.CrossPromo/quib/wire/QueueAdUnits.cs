/*
 * Types the "ad_units" object with full creative lists. QuibQueueAnswer reads the same keys
 * through UnitLists, which keeps each list as a tree, so a key changed here must change there too.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>Each unit's creatives in the server's order.</summary>
public sealed class QueueAdUnits
{
    [SerializeToJsonAs("banner")]
    public List<BannerQueueResponseElement>? banners;

    [SerializeToJsonAs("interstitial")]
    public List<InterstitialQueueResponseElement>? interstitials;

    [SerializeToJsonAs("rewarded")]
    public List<RewardedQueueResponseElement>? rewarded;

    /// <summary>
    /// Embedded squares come under "video", the name QueuePayload also asks for them by.
    /// </summary>
    [SerializeToJsonAs("video")]
    public List<EmbeddedSquareQueueResponseElement>? embeddedSquares;
}
