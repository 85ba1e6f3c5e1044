using Gloamery.Engine;
using Maltrove.Native;

namespace Maltrove.CrossPromo;

/// <summary>
/// Makes interstitial ad objects and takes the web view's interstitial events: messages to the receiver
/// object "core_CrossPromo_Interstitials", or <see cref="HandleAdEvent"/> where a platform calls
/// natively. Events for ads that are not registered are warned about. Main thread.
/// </summary>
public sealed class InterstitialController : WebViewUnitController<Interstitial>
{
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
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        if (controller is not { } c)
        {
            Log.Error("[CP] Interstitial event received, but the controller is not set!");
            return;
        }

        switch (eventId)
        {
            case "click":
                c.OnAdClicked(adId);
                break;
            case "hidden":
                c.OnAdHidden(adId);
                break;
            case "shown":
                c.OnAdExecuted(adId, WebViewClasses.ParseFlag(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for interstitial with id " + adId + " and data: " + data);
                break;
        }
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    public override void Initialize()
    {
        controller = this;
        if (EngineRuntime.HasCurrent)
        {
            platformProxy = NativeProxyUtility.GetOrAddNativeProxy<InterstitialCommunication>(WebViewClasses.InterstitialReceiver);
            platformProxy.Initialize(this);
        }
    }

    public override void Deinitialize()
    {
        if (ReferenceEquals(controller, this))
        {
            controller = null;
        }

        if (platformProxy is { IsDestroyed: false } receiver)
        {
            receiver.Deinitialize();
        }

        platformProxy = null;
        if (EngineRuntime.HasCurrent)
        {
            NativeProxyUtility.RemoveNativeProxy<InterstitialCommunication>(WebViewClasses.InterstitialReceiver);
        }
    }

    public void OnAdExecuted(string id, bool success) => FindOrWarn(id, "an 'executed'", "interstitial")?.OnAdExecuted(success);

    public void OnAdClicked(string id) => FindOrWarn(id, "a 'clicked'", "interstitial")?.Click();

    public void OnAdHidden(string id) => FindOrWarn(id, "a 'hidden'", "interstitial")?.OnHiddenByWebView();

    private protected override Interstitial Create(AdData creative, string placement, Action<string> unregister) => new(Service, creative, placement, unregister);
}
