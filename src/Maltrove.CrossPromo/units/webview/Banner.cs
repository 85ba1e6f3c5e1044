namespace Maltrove.CrossPromo;

/// <summary>
/// A house banner for one creative, shown by the web view from its local host page. Hiding keeps it
/// usable (showing it again reuses its id); destroying unloads it from the web view.
/// </summary>
public sealed class Banner : WebViewAd
{
    internal Banner(CrossPromoService service, AdData creative, string placement, Action<string> unregister)
        : base(service, AdUnit.Banner, creative, placement, unregister)
    {
    }

    public override void Show() => ShowThroughWebView("banner", WebViewClasses.Banner, "ShowBanner");

    public override void Hide()
    {
        Log.Info("[CP] Hide banner");
        CallJava(WebViewClasses.Banner, "HideBanner");
        RaiseHidden();
    }

    /// <summary>
    /// Marks the banner destroyed and unloads it. The web view holds one banner and unloads whichever it
    /// holds, so it is asked only while it holds this one; otherwise the banner leaves the registry now.
    /// </summary>
    public override void Destroy()
    {
        isDestroyed = true;
        if (IsHeldByWebView)
        {
            CallJava(WebViewClasses.Banner, "UnloadBanner");
        }

        ReleaseIfDone();
    }

    internal void OnBannerExecuted(bool success) => OnAdExecuted(success);

    /// <summary>Another banner was shown over this one: it can no longer be shown.</summary>
    internal void OnOverriden()
    {
        isDestroyed = true;
        LetGo();
    }

    internal void OnUnloaded() => Released();
}
