using Maltrove.CrossPromo;

namespace Velmora.Brightloop;

/// <summary>
/// Where the ad mechanisms get house ads from: the cross-promotion service's next ready
/// creative of the unit, or nothing (no service, no creative ready). Without one the mechanisms take
/// their "no house ad" path: mediation only, or the failure one frame later.
/// </summary>
public static class HouseAds
{
    /// <summary>Makes a house ad of the unit, or none; null means the cross-promotion service. Tests give their own.</summary>
    public static Func<HouseAdUnit, IHouseAd?>? Source { get; set; }

    /// <summary>A new house ad of <paramref name="unit"/>, or none.</summary>
    public static IHouseAd? GetAd(HouseAdUnit unit)
    {
        if (Source is { } source)
        {
            return source(unit);
        }

        var service = global::Core.GetService<CrossPromoService>();
        var ad = service?.GetAd(unit switch
        {
            HouseAdUnit.Rewarded => AdUnit.Rewarded,
            HouseAdUnit.Banner => AdUnit.Banner,
            _ => AdUnit.Interstitial,
        });
        return ad is null ? null : new CrossPromoHouseAd(ad);
    }

    internal static void Reset()
    {
        Source = null;
    }
}
