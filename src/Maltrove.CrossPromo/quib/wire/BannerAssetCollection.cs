/*
 * Holds a banner creative's two addresses; the reader takes the iPad one when its ipad flag is
 * set.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

public sealed class BannerAssetCollection
{
    [SerializeToJsonAs("standard")]
    public string? standardBannerUrl;

    [SerializeToJsonAs("ipad")]
    public string? ipadBannerUrl;
}
