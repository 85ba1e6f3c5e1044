using System.Globalization;
using Gloamery.Platform.Java;
using Gloamery.Engine;

namespace Maltrove.CrossPromo;

/// <summary>
/// What the banner, the interstitial and the rewarded ad share: the creative they show, the four
/// events, the usability check before a show, the once-only impression, the click run and the way
/// out of the controller's registry. The publisher's web-view library shows them (static Java calls)
/// and answers through the controllers. Main thread, except event subscription (any thread).
/// </summary>
public abstract class WebViewAd : AdEventSource, IAd
{
    internal const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    /// <summary>The member of the content JSON that names the content file.</summary>
    public const string AssetPathKey = "$asset_path_0$";

    private readonly CrossPromoService service;
    private readonly Action<string> unregister;

    private protected WebViewAd(CrossPromoService service, AdUnit unit, AdData creative, string placement, Action<string> unregister)
    {
        this.service = service;
        this.unregister = unregister;
        Unit = unit;
        identifier = Guid.NewGuid().ToString();
        localHostAssetUrl = creative.localHostAssetUrl;
        localContentAssetUrl = creative.localContentAssetUrl;
        currentlyDisplayedAdInfo = creative.ToDisplayedAdInfo(placement);
    }

    public bool isDestroyed;
    public bool impressionTracked;

    /// <summary>A new GUID in its 36-character form: the key in the controller's registry and the id the web view reports.</summary>
    public string identifier;

    public string localHostAssetUrl;
    public string localContentAssetUrl;
    public DisplayedAdInfo currentlyDisplayedAdInfo;

    public AdUnit Unit { get; }

    /// <summary>
    /// The web view has this ad: a show was handed over and neither its failure nor the ad's final
    /// event (hidden or unloaded) has come back. While it does, a destroyed ad stays registered so
    /// the web view's later events still find it.
    /// </summary>
    public bool IsHeldByWebView { get; private set; }

    /// <summary>The content JSON the web view gets: the serializer's text of {"$asset_path_0$": local content path}.</summary>
    public string ContentJson => Json.SerializeToString(new Dictionary<string, string> { [AssetPathKey] = localContentAssetUrl });

    public abstract void Show();

    public abstract void Hide();

    public abstract void Destroy();

    /// <summary>Runs the click chain for the creative, then raises <see cref="Clicked"/>; a destroyed ad is not checked.</summary>
    public async void Click()
    {
        try
        {
            await service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo);
            RaiseClicked();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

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

    /// <summary>The web view's answer to a show: an impression (once) and <see cref="Shown"/>, or <see cref="ShowFailed"/>.</summary>
    internal void OnAdExecuted(bool success)
    {
        if (success)
        {
            Impress();
            RaiseShown();
            return;
        }

        IsHeldByWebView = false;
        RaiseShowFailed();
        ReleaseIfDone();
    }

    /// <summary>
    /// Hands the ad to the web view: the usability check, the info message, then the static Java call
    /// with the id, the host page and the content JSON (and <paramref name="extra"/>). A call the
    /// platform refuses counts as a failed show.
    /// </summary>
    private protected void ShowThroughWebView(string kind, string javaClass, string method, params object?[] extra)
    {
        if (!CanBeUsed())
        {
            return;
        }

        var contents = ContentJson;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[CP] Show {kind} with id {LogText.Outside(identifier)}.\nHost asset {LogText.Outside(localHostAssetUrl, LogText.MessageLimit)}\nContents:{LogText.Outside(contents, LogText.MessageLimit)}"));
        IsHeldByWebView = true;
        if (!CallJava(javaClass, method, [identifier, localHostAssetUrl, contents, .. extra]))
        {
            OnAdExecuted(false);
        }
    }

    /// <summary>A static call into the web-view library; false (logged) when the platform has no such class or the call failed.</summary>
    private protected static bool CallJava(string javaClass, string method, params object?[] args)
    {
        try
        {
            using var java = new JavaClass(javaClass);
            java.CallStatic(method, args);
            return true;
        }
        catch (JavaException e)
        {
            Log.ErrorFormat("[CP] The web view refused {0}.{1}: {2}", javaClass, method, e.Message);
            return false;
        }
    }

    /// <summary>The ad's final event came from the web view: it leaves the registry.</summary>
    private protected void Released()
    {
        IsHeldByWebView = false;
        unregister(identifier);
    }

    /// <summary>A destroyed ad that the web view does not hold has nothing more to hear: it leaves the registry.</summary>
    private protected void ReleaseIfDone()
    {
        if (isDestroyed && !IsHeldByWebView)
        {
            unregister(identifier);
        }
    }

    /// <summary>The web view replaced this ad by another one; it keeps its place in the registry.</summary>
    private protected void LetGo() => IsHeldByWebView = false;

    /// <summary>False, after the misuse error, for an ad that was destroyed.</summary>
    private bool CanBeUsed()
    {
        if (!isDestroyed)
        {
            return true;
        }

        Exceptions.Throw(new InvalidOperationException(DisposedMessage));
        return false;
    }
}
