namespace Maltrove.CrossPromo;

/// <summary>
/// Makes rewarded ad objects and takes their events, which the web view sends to each show's
/// <see cref="RewardedAndroidListner"/> and the listener hands to <see cref="OnAndroidAdEventReceived"/>
/// on the main thread. Events for ads that are not registered are warned about.
/// </summary>
public sealed class RewardedController : WebViewUnitController<Rewarded>
{
    private static readonly Dictionary<string, Action<RewardedController, string, string>> Events = new(StringComparer.Ordinal)
    {
        ["click"] = (c, id, _) => c.OnAdClicked(id),
        ["hidden"] = (c, id, data) => c.OnAdHidden(id, WebViewClasses.ParseFlag(data)),
        ["shown"] = (c, id, data) => c.OnAdExecuted(id, WebViewClasses.ParseFlag(data)),
    };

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
    public static void HandleAdEvent(string adId, string eventId, string data) => Route(controller, "Rewarded", adId, eventId, data, Events);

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
