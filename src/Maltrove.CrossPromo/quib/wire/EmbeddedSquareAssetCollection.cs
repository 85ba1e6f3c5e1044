/*
 * Holds the embedded square's single address, which becomes the entry's content and creationId.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

public sealed class EmbeddedSquareAssetCollection
{
    [SerializeToJsonAs("video")]
    public string? videoUrl;
}
