using Gloamery.Engine;
using Maltrove.Native;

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

    /// <summary>
    /// A router's work: with no initialised controller the error "[CP] {Unit} event received, but the
    /// controller is not set!"; an event id it does not know gives the "[CP] Unrecognized ad event"
    /// error with the ids and the data; any other event goes to its handler.
    /// </summary>
    private protected static void Route<TController>(TController? controller, string unitName, string adId, string eventId, string data,
        IReadOnlyDictionary<string, Action<TController, string, string>> events)
        where TController : class
    {
        if (controller is null)
        {
            Log.Error("[CP] " + unitName + " event received, but the controller is not set!");
            return;
        }

        if (eventId is not null && events.TryGetValue(eventId, out var handle))
        {
            handle(controller, adId, data);
            return;
        }

        Log.Error("[CP] Unrecognized ad event " + LogText.Outside(eventId) + " for " + unitName.ToLowerInvariant() + " with id " + LogText.Outside(adId) + " and data: " + LogText.Outside(data));
    }

    /// <summary>The receiver object the web view sends this unit's messages to, made when missing; none without an engine.</summary>
    private protected static TReceiver? AttachReceiver<TReceiver>(string name)
        where TReceiver : Component, new() =>
        EngineRuntime.HasCurrent ? NativeProxyUtility.GetOrAddNativeProxy<TReceiver>(name) : null;

    /// <summary>Removes the receiver object (its component first forgets the controller through <paramref name="forget"/>).</summary>
    private protected static void DetachReceiver<TReceiver>(TReceiver? receiver, string name, Action<TReceiver> forget)
        where TReceiver : Component
    {
        if (receiver is { IsDestroyed: false })
        {
            forget(receiver);
        }

        if (EngineRuntime.HasCurrent)
        {
            NativeProxyUtility.RemoveNativeProxy<TReceiver>(name);
        }
    }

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
