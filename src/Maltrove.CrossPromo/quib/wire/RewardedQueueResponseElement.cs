/*
 * Fixes the creative's assets to the rewarded pair, for elements of the "rewarded" list.
 */
namespace Maltrove.CrossPromo.Quib;

public sealed class RewardedQueueResponseElement : QueueResponseElement<RewardedAssetCollection>
{
}
