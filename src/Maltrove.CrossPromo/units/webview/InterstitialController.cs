namespace Maltrove.CrossPromo;

/// <summary>
/// Makes interstitial ad objects and takes the web view's interstitial events: messages to the receiver
/// object "core_CrossPromo_Interstitials", or <see cref="HandleAdEvent"/> where a platform calls
/// natively. Events for ads that are not registered are warned about. Main thread.
/// </summary>
public sealed class InterstitialController : WebViewUnitController<Interstitial>
{
    private static readonly Dictionary<string, Action<InterstitialController, string, string>> Events = new(StringComparer.Ordinal)
    {
        ["click"] = (c, id, _) => c.OnAdClicked(id),
        ["hidden"] = (c, id, _) => c.OnAdHidden(id),
        ["shown"] = (c, id, data) => c.OnAdExecuted(id, WebViewClasses.ParseFlag(data)),
    };

    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The initialised controller, or none.</summary>
    public static InterstitialController? controller { get; private set; }

    /// <summary>The receiver component while the controller is initialised.</summary>
    public InterstitialCommunication? platformProxy { get; private set; }

    /// <summary>The registered interstitials by id.</summary>
    public IReadOnlyDictionary<string, Interstitial> activeAds => Registry;

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    /// <summary>The interstitial router: "click", "hidden" and "shown" (data: shown successfully).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => Route(controller, "Interstitial", adId, eventId, data, Events);

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    public override void Initialize()
    {
        controller = this;
        platformProxy = AttachReceiver<InterstitialCommunication>(WebViewClasses.InterstitialReceiver);
        platformProxy?.Initialize(this);
    }

    public override void Deinitialize()
    {
        if (ReferenceEquals(controller, this))
        {
            controller = null;
        }

        DetachReceiver(platformProxy, WebViewClasses.InterstitialReceiver, r => r.Deinitialize());
        platformProxy = null;
    }

    public void OnAdExecuted(string id, bool success) => FindOrWarn(id, "an 'executed'", "interstitial")?.OnAdExecuted(success);

    public void OnAdClicked(string id) => FindOrWarn(id, "a 'clicked'", "interstitial")?.Click();

    public void OnAdHidden(string id) => FindOrWarn(id, "a 'hidden'", "interstitial")?.OnHiddenByWebView();

    private protected override Interstitial Create(AdData creative, string placement, Action<string> unregister) => new(Service, creative, placement, unregister);
}
