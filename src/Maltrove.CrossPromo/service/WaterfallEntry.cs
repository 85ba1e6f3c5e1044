namespace Maltrove.CrossPromo;

/// <summary>One creative as a waterfall source hands it to a unit controller.</summary>
public struct WaterfallEntry
{
    /// <summary>The promoted app's identifier (its store package name); the filter's key.</summary>
    public string internalId;

    /// <summary>The placement whose queue receives the creative (never empty).</summary>
    public string targetPlacement;

    /// <summary>Remote URL of the web page that displays the creative; empty when the unit needs none.</summary>
    public string hostAssetUrl;

    /// <summary>Remote content files by kind; only "video" is read.</summary>
    public Dictionary<string, string> contentAssetsUrl;

    public string impressionUrl;

    public string clickUrl;

    public string displayName;

    /// <summary>Identifier of the creative (the Quib source puts the content file URL here).</summary>
    public string creationId;

    public string mediaType;

    public string appStoreProductPageId;

    public string alternativeClickUrl;
}
