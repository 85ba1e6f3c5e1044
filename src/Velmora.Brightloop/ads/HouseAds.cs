using Maltrove.CrossPromo;

namespace Velmora.Brightloop;

/// <summary>
/// Where the ad mechanisms get house ads from: the cross-promotion service's next ready
/// creative of the unit, or nothing (no service, no creative ready, house ads held until the privacy
/// notice is answered). Without one the mechanisms take their "no house ad" path: mediation only, or
/// the failure one frame later. When held ones may be had, <see cref="Released"/> says so.
/// </summary>
public static class HouseAds
{
    private static CrossPromoService? followed;

    /// <summary>Makes a house ad of the unit, or none; null means the cross-promotion service. Tests give their own.</summary>
    public static Func<HouseAdUnit, IHouseAd?>? Source { get; set; }

    /// <summary>
    /// Raised for a unit whose house ads were held from whoever asked (until the privacy notice was
    /// answered) and may be had now: a mechanism that asked meanwhile and got none asks again.
    /// </summary>
    public static event Action<HouseAdUnit>? Released;

    /// <summary>A new house ad of <paramref name="unit"/>, or none.</summary>
    public static IHouseAd? GetAd(HouseAdUnit unit)
    {
        if (Source is { } source)
        {
            return source(unit);
        }

        var service = global::Core.GetService<CrossPromoService>();
        Follow(service);
        var ad = service?.GetAd(unit switch
        {
            HouseAdUnit.Rewarded => AdUnit.Rewarded,
            HouseAdUnit.Banner => AdUnit.Banner,
            _ => AdUnit.Interstitial,
        });
        return ad is null ? null : new CrossPromoHouseAd(ad);
    }

    /// <summary>Tells whoever follows <see cref="Released"/> that <paramref name="unit"/>'s house ads may be had.</summary>
    internal static void Release(HouseAdUnit unit) => Released?.Invoke(unit);

    internal static void Reset()
    {
        Source = null;
        Released = null;
        Follow(null);
    }

    private static void Follow(CrossPromoService? service)
    {
        if (ReferenceEquals(followed, service))
        {
            return;
        }

        if (followed is not null)
        {
            followed.AdsReleased -= OnAdsReleased;
        }

        followed = service;
        if (service is not null)
        {
            service.AdsReleased += OnAdsReleased;
        }
    }

    private static void OnAdsReleased(AdUnit unit)
    {
        switch (unit)
        {
            case AdUnit.Rewarded:
                Release(HouseAdUnit.Rewarded);
                break;
            case AdUnit.Banner:
                Release(HouseAdUnit.Banner);
                break;
            case AdUnit.Interstitial:
                Release(HouseAdUnit.Interstitial);
                break;
        }
    }
}
