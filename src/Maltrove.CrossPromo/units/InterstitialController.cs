namespace Maltrove.CrossPromo;

/// <summary>Makes interstitial ad objects from the next ready creative of a placement (host page and content file both local).</summary>
public sealed class InterstitialController : AdUnitControllerBase
{
    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The initialised controller, or none.</summary>
    public static InterstitialController? controller { get; private set; }

    /// <summary>Every ad object made, by identifier (an ad that is never shown stays registered).</summary>
    public Dictionary<string, Interstitial> activeAds { get; } = new(StringComparer.Ordinal);

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    public override void Initialize()
    {
        controller = this;
    }

    public override void Deinitialize()
    {
        if (ReferenceEquals(controller, this))
        {
            controller = null;
        }
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        var creative = SelectForPlacement(placement, requireHostContent: true);
        if (creative is null)
        {
            return null;
        }

        var ad = new Interstitial(Service, creative, placement);
        activeAds[ad.identifier] = ad;
        return ad;
    }
}
