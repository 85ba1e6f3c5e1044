namespace Velmora.Brightloop;

/// <summary>The house-ad units the fullscreen mechanisms ask for (numbered as the cross-promotion module numbers them).</summary>
public enum HouseAdUnit
{
    Interstitial = 2,
    Rewarded = 3,
}
