namespace Maltrove.CrossPromo;

/// <summary>
/// Makes rewarded ad objects and takes their events, which the web view sends to each show's
/// <see cref="RewardedAndroidListner"/> and the listener hands to <see cref="OnAndroidAdEventReceived"/>
/// on the main thread. Events for ads that are not registered are warned about.
/// </summary>
public sealed class RewardedController : WebViewUnitController<Rewarded>
{
    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The initialised controller, or none.</summary>
    public static RewardedController? controller { get; private set; }

    /// <summary>The registered rewarded ads by id.</summary>
    public IReadOnlyDictionary<string, Rewarded> activeAds => Registry;

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    /// <summary>The rewarded router: "click", "hidden" (data: the reward is earned) and "shown" (data: shown successfully).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        if (controller is not { } c)
        {
            Log.Error("[CP] Rewarded event received, but the controller is not set!");
            return;
        }

        switch (eventId)
        {
            case "click":
                c.OnAdClicked(adId);
                break;
            case "hidden":
                c.OnAdHidden(adId, WebViewClasses.ParseFlag(data));
                break;
            case "shown":
                c.OnAdExecuted(adId, WebViewClasses.ParseFlag(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for rewarded with id " + adId + " and data: " + data);
                break;
        }
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    public override void Initialize() => controller = this;

    public override void Deinitialize()
    {
        if (ReferenceEquals(controller, this))
        {
            controller = null;
        }
    }

    public void OnAdExecuted(string id, bool success) => FindOrWarn(id, "an 'executed'", "rewarded")?.OnAdExecuted(success);

    public void OnAdClicked(string id) => FindOrWarn(id, "a 'clicked'", "rewarded")?.Click();

    public void OnAdHidden(string id, bool grantReward) => FindOrWarn(id, "a 'hidden'", "rewarded")?.OnHiddenByWebView(grantReward);

    private protected override Rewarded Create(AdData creative, string placement, Action<string> unregister) => new(Service, creative, placement, unregister);
}
