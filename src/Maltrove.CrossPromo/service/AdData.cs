namespace Maltrove.CrossPromo;

/// <summary>One queued creative; the two local paths stay empty until its files are on the device.</summary>
public sealed class AdData
{
    public string internalIdentifier = string.Empty;
    public string name = string.Empty;
    public string remoteHostAssetUrl = string.Empty;
    public string remoteContentAssetUrl = string.Empty;
    public string impressionUrl = string.Empty;
    public string clickUrl = string.Empty;
    public string localContentAssetUrl = string.Empty;
    public string localHostAssetUrl = string.Empty;
    public string creationId = string.Empty;
    public string mediaType = string.Empty;
    public string appStoreProductPageId = string.Empty;
    public string alternativeClickUrl = string.Empty;

    /// <summary>No host file is needed, or it is on the device.</summary>
    public bool HostAssetReady => string.IsNullOrEmpty(remoteHostAssetUrl) || !string.IsNullOrEmpty(localHostAssetUrl);

    /// <summary>No content file is needed, or it is on the device.</summary>
    public bool ContentAssetReady => string.IsNullOrEmpty(remoteContentAssetUrl) || !string.IsNullOrEmpty(localContentAssetUrl);

    /// <summary>What the filter is asked about this creative.</summary>
    public AdFilterArgs FilterArgs => new(internalIdentifier, internalIdentifier, string.Empty, string.Empty, name);

    /// <summary>The record an ad object hands to the impression and click chains.</summary>
    public DisplayedAdInfo ToDisplayedAdInfo(string placement) =>
        new(placement, creationId, internalIdentifier, name, clickUrl, impressionUrl, mediaType, appStoreProductPageId, alternativeClickUrl);

    public override string ToString() => $"{internalIdentifier} ({name})";
}
