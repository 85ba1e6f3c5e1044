using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>The assets of the web-view fullscreen units: a host page and a video.</summary>
public abstract class HtmlVideoAssetCollection
{
    [SerializeToJsonAs("html")]
    public string? htmlUrl;

    [SerializeToJsonAs("video")]
    public string? videoUrl;
}
