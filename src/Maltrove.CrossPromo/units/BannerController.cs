using System.Numerics;

namespace Maltrove.CrossPromo;

/// <summary>Makes banner ad objects from the next ready creative of a placement (host page and content file both local).</summary>
public sealed class BannerController : AdUnitControllerBase
{
    public BannerController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The initialised controller, or none.</summary>
    public static BannerController? controller { get; private set; }

    /// <summary>Every ad object made, by identifier (an ad that is never shown stays registered).</summary>
    public Dictionary<string, Banner> banners { get; } = new(StringComparer.Ordinal);

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    private static Vector2 supportedBannerSize;

    /// <summary>The banner size the web view shows; 320 × 50.</summary>
    public static Vector2 GetSupportedBannerSize()
    {
        if (Math.Abs(supportedBannerSize.X) < 1e-5f && Math.Abs(supportedBannerSize.Y) < 1e-5f)
        {
            supportedBannerSize = new Vector2(320, 50);
        }

        return supportedBannerSize;
    }

    public override void Initialize()
    {
        controller = this;
        GetSupportedBannerSize();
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

        var ad = new Banner(Service, creative, placement);
        banners[ad.identifier] = ad;
        return ad;
    }
}
