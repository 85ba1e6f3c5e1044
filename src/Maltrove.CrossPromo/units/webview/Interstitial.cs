namespace Maltrove.CrossPromo;

/// <summary>
/// A house interstitial for one creative, shown by the web view from its local host page. It ends when
/// the web view reports it hidden; hiding or destroying it from the game only marks it destroyed.
/// </summary>
public sealed class Interstitial : WebViewAd
{
    internal Interstitial(CrossPromoService service, AdData creative, string placement, Action<string> unregister)
        : base(service, AdUnit.Interstitial, creative, placement, unregister)
    {
    }

    public override void Show() => ShowThroughWebView("interstitial", WebViewClasses.Interstitial, "ShowInterstitial");

    /// <summary>Raises <see cref="IAd.Hidden"/> and marks the ad destroyed; the web view is not told, and the ad stays registered until it reports the ad hidden.</summary>
    public override void Hide()
    {
        RaiseHidden();
        isDestroyed = true;
    }

    public override void Destroy()
    {
        isDestroyed = true;
        ReleaseIfDone();
    }

    /// <summary>The web view closed the ad: <see cref="IAd.Hidden"/>, destroyed, out of the registry.</summary>
    internal void OnHiddenByWebView()
    {
        RaiseHidden();
        isDestroyed = true;
        Released();
    }
}
