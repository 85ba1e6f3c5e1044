namespace Velmora.Brightloop;

/// <summary>The house-ad units the ad mechanisms ask for (numbered as the cross-promotion module numbers them).</summary>
public enum HouseAdUnit
{
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
