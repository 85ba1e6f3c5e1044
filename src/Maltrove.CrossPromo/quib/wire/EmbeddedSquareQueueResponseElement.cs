/*
 * Fixes the creative's assets to the embedded square's, for elements of the "video" list.
 */
namespace Maltrove.CrossPromo.Quib;

public sealed class EmbeddedSquareQueueResponseElement : QueueResponseElement<EmbeddedSquareAssetCollection>
{
}
