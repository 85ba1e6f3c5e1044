/*
 * Fixes the creative's assets to the interstitial pair; htmlUrl becomes the entry's host, videoUrl
 * its content.
 */
namespace Maltrove.CrossPromo.Quib;

public sealed class InterstitialQueueResponseElement : QueueResponseElement<InterstitialAssetCollection>
{
}
