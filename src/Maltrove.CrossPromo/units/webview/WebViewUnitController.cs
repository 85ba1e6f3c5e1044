namespace Maltrove.CrossPromo;

/// <summary>
/// What the web-view unit controllers share: each ad object they make is registered under its id,
/// where the web view's events find it, and leaves the registry when it has nothing more to hear.
/// </summary>
/// <typeparam name="TAd">The unit's ad class.</typeparam>
public abstract class WebViewUnitController<TAd> : AdUnitControllerBase
    where TAd : WebViewAd
{
    private protected WebViewUnitController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The registered ads by id: made and not yet released (see <see cref="WebViewAd.IsHeldByWebView"/>).</summary>
    private protected Dictionary<string, TAd> Registry { get; } = new(StringComparer.Ordinal);

    /// <summary>A new registered ad for the placement's next ready creative (host page and content file local), or none.</summary>
    public override IAd? GetAdForPlacement(string placement)
    {
        var creative = SelectForPlacement(placement, requireHostContent: true);
        if (creative is null)
        {
            return null;
        }

        var ad = Create(creative, placement, id => Registry.Remove(id));
        Registry[ad.identifier] = ad;
        return ad;
    }

    private protected abstract TAd Create(AdData creative, string placement, Action<string> unregister);

    private protected TAd? Find(string? id) => id is not null && Registry.TryGetValue(id, out var ad) ? ad : null;

    /// <summary>
    /// The registered ad, or none after the warning "Received {event} event for {unit} which is no
    /// longer available." (<paramref name="eventPhrase"/> is "an 'executed'", "a 'clicked'"...).
    /// </summary>
    private protected TAd? FindOrWarn(string? id, string eventPhrase, string unitNoun)
    {
        var ad = Find(id);
        if (ad is null)
        {
            Log.Warning("Received " + eventPhrase + " event for " + unitNoun + " which is no longer available.");
        }

        return ad;
    }
}
