/*
 * Reports a shown creative to the Quib server when the creative carries no impression URL of its
 * own. Initialize must run first: it stores the app id and the consent service and, where allowed,
 * starts a background fetch that fills the shared identifier field. Each impression then rereads
 * the consents, builds a payload and posts it once, with failures of the exchange logged rather
 * than thrown. A later grant of the identifier consent starts another fetch, until Deinitialize
 * unsubscribes.
 */
using Gloamery.Engine;
using Gloamery.Engine.Net;
using Maltrove.Advertisements;
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Quib;

/// <summary>
/// The impression target for creatives without an impression URL of their own: a "display" event to
/// the Quib server's "api/event", one attempt, honouring the analytics and advertising-identifier
/// consents. Keeps its identifier up to date with the advertising-identifier consent.
/// </summary>
public sealed class QuibImpressionTarget : IImpressionTarget
{
    public static readonly string DefaultIdfa = QuibConsent.ZeroIdentifier;

    /// <summary>
    /// Holds the zero identifier until a fetch completes, so an impression sent before that carries
    /// zeros even when consent is granted.
    /// </summary>
    private string idfa = QuibConsent.ZeroIdentifier;
    private string? idfv;
    private string appId = string.Empty;
    private IConsentService? consent;

    public int Priority => -10;

    /// <summary>The time limit of the event exchange: that of the runtime the target was made in.</summary>
    public QuibExchangeSettings Settings { get; set; } = QuibExchangeSettings.OfCurrentRuntime();

    public void Initialize()
    {
        _ = QuibWaterfallSource.ReadNode();
        appId = Maltrove.Engine.Application.Identifier ?? string.Empty;
        idfv = null;
        consent = global::Core.GetService<IConsentService>();
        if (consent is null)
        {
            Log.Warning("[quib] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            FetchIdentifier();
            return;
        }

        if (QuibConsent.Read(consent, ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted)
        {
            FetchIdentifier();
        }

        // Reached only with a consent service; the early return above leaves nothing subscribed,
        // which is why Deinitialize checks for null.
        consent.ConsentStatusChanged += OnConsentStatusChanged;
    }

    public void Deinitialize()
    {
        if (consent is not null)
        {
            consent.ConsentStatusChanged -= OnConsentStatusChanged;
            consent = null;
        }
    }

    /// <summary>
    /// False means no event was attempted: the creative has its own URL, or analytics consent is
    /// denied. True means one attempt was made, even if the server refused it or the exchange
    /// failed. An ad unit outside the four mapped ones throws to the caller, since the payload is
    /// built before the guarded send.
    /// </summary>
    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (!string.IsNullOrEmpty(info.impressionTrackingUrl))
        {
            return false;
        }

        var sentIdfa = idfa;
        if (consent is not null)
        {
            // Only Denied stops the event; an Unknown analytics status still sends it.
            if (QuibConsent.Read(consent, ConsentType.Analytics) == ConsentStatus.Denied)
            {
                return false;
            }

            // The identifier needs an explicit grant: with Unknown or Denied the event still goes
            // out, but with the zero identifier.
            sentIdfa = QuibConsent.Read(consent, ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted ? idfa : DefaultIdfa;
        }

        var payload = new EventPayload
        {
            idfa = sentIdfa,
            idfv = idfv,
            appId = appId,
            adUnitType = adUnit switch
            {
                AdUnit.EmbeddedSquare => "default",
                AdUnit.Banner => "banner",
                AdUnit.Interstitial => "interstitial",
                AdUnit.Rewarded => "rewarded",
                _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
            },
            promotedAppName = info.promotedAppName,
            promotedAppId = info.promotedAppId,
            promotedAppType = info.promotedMediaType,
            clickTrackingUrl = info.clickTrackingUrl,
            assetUrl = info.creationId,
        };
        await SendRequestAsync(payload);
        return true;
    }

    private async Task SendRequestAsync(EventPayload payload)
    {
        var body = string.Empty;
        try
        {
            var uri = QuibWaterfallSource.ServiceUri(QuibWaterfallSource.ReadNode().serviceUrl, "api/event");
            body = Json.SerializeToString(payload);
            var response = await Http.SendAsync(Settings.Post(uri, body));
            if (response.Error != HttpErrorKind.None)
            {
                Log.WarningFormat("[quib] Failed to send impression event.\nException:{0}\nMessage:\n{1}", response.Error, LogText.Outside(response.ErrorMessage, LogText.MessageLimit));
                return;
            }

            if (!response.IsSuccess)
            {
                // Both identifiers are masked because a fetch may have replaced the field while
                // the request was awaited, and the server's answer may echo the one that was sent.
                Log.ErrorFormat("[quib] Impression event failed server-side.\nHttp code:{0}\nMessage:\n{1}\nPayload: {2}",
                    response.StatusCode, LogText.Outside(QuibLogMask.Mask(response.Text, payload.idfa, idfa)), QuibLogMask.Mask(body, payload.idfa, idfa));
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[quib] Impression event failed client-side.\nException:{0}\nMessage:\n{1}", e.GetType().Name, LogText.Outside(QuibLogMask.Mask(e.Message, idfa), LogText.MessageLimit));
        }
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        // Withdrawals need no handling here, as ExecuteImpression reads the consent again for each
        // event.
        if (type == ConsentType.AdvertisingIdentifier && QuibConsent.Normalize(status, type) == ConsentStatus.Granted)
        {
            FetchIdentifier();
        }
    }

    private void FetchIdentifier() => _ = MainThreadFlow.Run(FetchIdentifierAsync);

    private async Task FetchIdentifierAsync()
    {
        if (global::Core.GetService<IAdvertisementsService>() is not { } ads)
        {
            idfa = QuibConsent.ZeroIdentifier;
            return;
        }

        try
        {
            idfa = await QuibIdentifier.FetchAsync(ads);
        }
        catch (Exception e)
        {
            // The field keeps its previous value after a failed fetch: zeros if none has succeeded
            // yet.
            Log.Error("[quib] Error fetching Advertising Identifier. " + e.Message);
        }
    }
}
