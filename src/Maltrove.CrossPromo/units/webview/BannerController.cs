using System.Numerics;

namespace Maltrove.CrossPromo;

/// <summary>
/// Makes banner ad objects and takes the web view's banner events: messages to the receiver object
/// "core_CrossPromo_banners", or <see cref="HandleAdEvent"/> where a platform calls natively. Events for
/// banners that are not registered are ignored without a message. Main thread.
/// </summary>
public sealed class BannerController : WebViewUnitController<Banner>
{
    private static readonly Dictionary<string, Action<BannerController, string, string>> Events = new(StringComparer.Ordinal)
    {
        ["click"] = (c, id, _) => c.OnAdClicked(id),
        ["hidden"] = (c, id, _) => c.OnAdHidden(id),
        ["override"] = (c, id, _) => c.OnAdOverriden(id),
        ["unloaded"] = (c, id, _) => c.OnBannerUnloaded(id),
        ["shown"] = (c, id, data) => c.OnAdExecuted(id, WebViewClasses.ParseFlag(data)),
    };

    private static Vector2 supportedBannerSize;

    public BannerController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The initialised controller, or none.</summary>
    public static BannerController? controller { get; private set; }

    /// <summary>The receiver component while the controller is initialised.</summary>
    public BannerCommunication? bannerCommunication { get; private set; }

    /// <summary>The registered banners by id.</summary>
    public IReadOnlyDictionary<string, Banner> banners => Registry;

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    /// <summary>The banner size the web view shows; 320 × 50.</summary>
    public static Vector2 GetSupportedBannerSize()
    {
        if (Math.Abs(supportedBannerSize.X) < 1e-5f && Math.Abs(supportedBannerSize.Y) < 1e-5f)
        {
            supportedBannerSize = new Vector2(320, 50);
        }

        return supportedBannerSize;
    }

    /// <summary>The banner router: "click", "hidden", "override", "unloaded" and "shown" (data: shown successfully).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => Route(controller, "Banner", adId, eventId, data, Events);

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    public override void Initialize()
    {
        controller = this;
        GetSupportedBannerSize();
        bannerCommunication = AttachReceiver<BannerCommunication>(WebViewClasses.BannerReceiver);
        bannerCommunication?.Initialize(this);
    }

    public override void Deinitialize()
    {
        if (ReferenceEquals(controller, this))
        {
            controller = null;
        }

        DetachReceiver(bannerCommunication, WebViewClasses.BannerReceiver, r => r.Deinitialize());
        bannerCommunication = null;
    }

    public void OnAdExecuted(string id, bool success) => Find(id)?.OnBannerExecuted(success);

    public void OnAdClicked(string id) => Find(id)?.Click();

    public void OnAdHidden(string id) => Log.Info("[CP] Banner hidden.");

    public void OnAdOverriden(string id)
    {
        if (Find(id) is { } banner)
        {
            Log.Warning("[CP] You've shown another banner w/o properly destroying previous banner.");
            banner.OnOverriden();
        }
    }

    public void OnBannerUnloaded(string id) => Find(id)?.OnUnloaded();

    private protected override Banner Create(AdData creative, string placement, Action<string> unregister) => new(Service, creative, placement, unregister);
}
