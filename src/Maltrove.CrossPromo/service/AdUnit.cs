namespace Maltrove.CrossPromo;

/// <summary>The four house-ad units.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
