namespace Maltrove.CrossPromo;

/// <summary>The publisher's web-view library on the device side: its Java classes, its listener interface and its receiver objects.</summary>
public static class WebViewClasses
{
    public const string Banner = "com.velmora.crosspromotion.WebViewBanner";
    public const string Interstitial = "com.velmora.crosspromotion.WebViewInterstitial";
    public const string Rewarded = "com.velmora.crosspromotion.WebViewRewarded";

    /// <summary>The interface of the rewarded ad's listener (spelled as the library spells it).</summary>
    public const string RewardedListener = "com.velmora.crosspromotion.WebViewAdEventListner";

    /// <summary>The scene object that gets the banner's messages.</summary>
    public const string BannerReceiver = "core_CrossPromo_banners";

    /// <summary>The scene object that gets the interstitial's messages.</summary>
    public const string InterstitialReceiver = "core_CrossPromo_Interstitials";

    /// <summary>
    /// The data of a "shown" or "hidden" event as a bool: "true" or "false" in any letter case,
    /// blanks around ignored; anything else (also "1" and nothing) is false.
    /// </summary>
    public static bool ParseFlag(string? data) => bool.TryParse(data?.Trim(), out var value) && value;
}
