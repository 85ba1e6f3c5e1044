namespace Maltrove.CrossPromo;

/// <summary>Makes rewarded ad objects from the next ready creative of a placement (host page and content file both local).</summary>
public sealed class RewardedController : AdUnitControllerBase
{
    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The initialised controller, or none.</summary>
    public static RewardedController? controller { get; private set; }

    /// <summary>Every ad object made, by identifier (an ad that is never shown stays registered).</summary>
    public Dictionary<string, Rewarded> activeAds { get; } = new(StringComparer.Ordinal);

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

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

        var ad = new Rewarded(Service, creative, placement);
        activeAds[ad.identifier] = ad;
        return ad;
    }
}
