using Maltrove.Config;

namespace Maltrove.CrossPromo.Quib;

/// <summary>
/// The node "CrossPromo.Quib": where the Quib server is and which units to ask it for. No server is
/// built in: the defaults are placeholders that reach nothing, and the shipped configuration leaves
/// <see cref="serviceUrl"/> empty, which keeps house ads off.
/// </summary>
public class QuibConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "CrossPromo.Quib";

    /// <summary>Placeholder of the server address (a reserved name that never resolves).</summary>
    public const string DefaultServiceUrl = "https://quib.invalid/";

    /// <summary>The plain-HTTP form of <see cref="DefaultServiceUrl"/> that older configurations carry.</summary>
    public const string FormerServiceUrl = "http://quib.invalid/";

    /// <summary>Placeholder of the banner host page.</summary>
    public const string DefaultBannerHtmlContainer = "http://content.quib.invalid/test/banner.html";

    /// <summary>Base address of the Quib server; empty turns house ads off.</summary>
    public string serviceUrl = DefaultServiceUrl;

    /// <summary>This field is no longer used. Use value from Application Metadata instead.</summary>
    public string appStoreId = string.Empty;

    public bool useDifferentAppIdInEditor;
    public string applicationIdentifier = string.Empty;
    public string editorIdfa = "6d2c0f1e-5a4b-4c3d-9e8f-7a6b5c4d3e2f";

    /// <summary>The web page that hosts every banner creative.</summary>
    public string bannerHtmlContainer = DefaultBannerHtmlContainer;

    public bool queryForBanners = true;
    public bool queryForEmbeddedSquare = true;
    public bool queryForInterstitials = true;
    public bool queryForRewarded = true;

    public override string Key => ConfigKey;

    /// <summary>Moves the former plain-HTTP server address to the HTTPS one.</summary>
    public bool UpgradeVersion()
    {
        if (serviceUrl != FormerServiceUrl)
        {
            return false;
        }

        serviceUrl = DefaultServiceUrl;
        return true;
    }
}
