using Gloamery.Engine.Content;

namespace Maltrove.Assets;

/// <summary>A load of an asset bundle archive; <c>Finished</c> is raised once.</summary>
public class BundleRequest : NotifyingAssetRequest<IBundleRequest>, IBundleRequest
{
    public AssetBundle? Bundle { get; set; }
}
