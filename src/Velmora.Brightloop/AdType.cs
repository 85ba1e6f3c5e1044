namespace Velmora.Brightloop;

/// <summary>The kinds of ad the analytics report; the "ad_type" parameter is the name in lower case.</summary>
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
