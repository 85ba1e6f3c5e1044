using Gloamery.Engine.Content;

namespace Maltrove.Assets;

/// <summary>A load of an asset bundle archive.</summary>
public interface IBundleRequest : IAssetRequest
{
    AssetBundle? Bundle { get; set; }

    /// <summary>Raised on the main thread whenever <see cref="IAssetRequest.Progress"/> is set.</summary>
    event Action<IBundleRequest>? ProgressUpdated;

    /// <summary>Raised on the main thread when the request ends, successful or not.</summary>
    event Action<IBundleRequest>? Finished;
}
