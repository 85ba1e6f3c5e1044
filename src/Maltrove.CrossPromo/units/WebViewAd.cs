using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// What the banner, the interstitial and the rewarded ad share: the creative they show, the four
/// events, the once-only impression and the click run. Showing through the web view belongs to the
/// web-view units' own code; until it is there, <see cref="Show"/> reports a failed show.
/// </summary>
public abstract class WebViewAd : IAd
{
    private Action? shown;
    private Action? hidden;
    private Action? showFailed;
    private Action? clicked;

    private readonly CrossPromoService service;

    private protected WebViewAd(CrossPromoService service, AdUnit unit, AdData creative, string placement)
    {
        this.service = service;
        Unit = unit;
        identifier = Guid.NewGuid().ToString();
        localHostAssetUrl = creative.localHostAssetUrl;
        localContentAssetUrl = creative.localContentAssetUrl;
        currentlyDisplayedAdInfo = creative.ToDisplayedAdInfo(placement);
    }

    public bool isDestroyed;
    public bool impressionTracked;

    /// <summary>A new GUID in its 36-character form: the key in the controller's registry.</summary>
    public string identifier;

    public string localHostAssetUrl;
    public string localContentAssetUrl;
    public DisplayedAdInfo currentlyDisplayedAdInfo;

    public event Action? Shown
    {
        add => LockFreeDelegate.Add(ref shown, value);
        remove => LockFreeDelegate.Remove(ref shown, value);
    }

    public event Action? Hidden
    {
        add => LockFreeDelegate.Add(ref hidden, value);
        remove => LockFreeDelegate.Remove(ref hidden, value);
    }

    public event Action? ShowFailed
    {
        add => LockFreeDelegate.Add(ref showFailed, value);
        remove => LockFreeDelegate.Remove(ref showFailed, value);
    }

    public event Action? Clicked
    {
        add => LockFreeDelegate.Add(ref clicked, value);
        remove => LockFreeDelegate.Remove(ref clicked, value);
    }

    public AdUnit Unit { get; }

    public void Show()
    {
        Log.WarningFormat("[CP] Showing {0} ads through the web view is not available in this build.", Unit);
        showFailed?.Invoke();
    }

    /// <summary>Runs the click chain for the creative, then raises <see cref="Clicked"/>.</summary>
    public async void Click()
    {
        try
        {
            await service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo);
            clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    public void Hide() => Log.WarningFormat("[CP] Hiding {0} ads through the web view is not available in this build.", Unit);

    public void Destroy() => isDestroyed = true;

    /// <summary>The first call runs the impression chain (the placement's rotation moves on); later calls do nothing.</summary>
    public void Impress()
    {
        if (impressionTracked)
        {
            return;
        }

        impressionTracked = true;
        service.ExecuteImpression(Unit, currentlyDisplayedAdInfo);
    }
}
