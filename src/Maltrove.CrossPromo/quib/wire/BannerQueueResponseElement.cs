/*
 * Fixes the creative's assets to the banner pair, giving the deserializer a concrete type.
 */
namespace Maltrove.CrossPromo.Quib;

public sealed class BannerQueueResponseElement : QueueResponseElement<BannerAssetCollection>
{
}
