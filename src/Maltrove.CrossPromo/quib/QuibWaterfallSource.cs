using Gloamery.Engine;
using Gloamery.Engine.Net;
using Maltrove.Advertisements;
using Maltrove.Metadata;
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Quib;

/// <summary>
/// The cross-promotion service's waterfall source: once per run it settles which advertising
/// identifier it may send (waiting for the consent when it is undecided), asks the Quib server for this
/// app's queue with one POST to "api/queue" (up to three attempts) and hands each unit its creatives.
/// Every step resumes on the main thread.
/// </summary>
public sealed class QuibWaterfallSource : IWaterfallsSource
{
    public const int QueryAttempts = 3;

    private QuibConfigNode? configNode;
    /// <summary>The advertising identifier the queue is asked with (masked wherever server text is logged).</summary>
    internal string idfa = QuibConsent.ZeroIdentifier;
    private string? idfv;
    private IConsentService? subscribedConsent;

    public Func<AdUnit, IAdUnitController>? GetAdController { get; internal set; }

    /// <summary>The waits and limits of the queue exchange: those of the runtime the source was made in.</summary>
    public QuibExchangeSettings Settings { get; set; } = QuibExchangeSettings.OfCurrentRuntime();

    /// <summary>The application id the queue is asked for (the metadata service's store identifier).</summary>
    internal string appId { get; set; } = string.Empty;

    /// <summary>The queue exchange of this run, once it started (tests and tools wait for it).</summary>
    public Task? Exchange { get; private set; }

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController)
    {
        GetAdController = getAdController;
        configNode = ReadNode();
        appId = global::Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier ?? string.Empty;
        idfv = null;
        Log.Info("Initializing QUIB waterfall source");
        if (string.IsNullOrWhiteSpace(configNode.serviceUrl))
        {
            Log.Info("[quib] No Quib server address is configured (\"CrossPromo.Quib\" serviceUrl); house ads are off.");
            return;
        }

        var consent = global::Core.GetService<IConsentService>();
        if (consent is null)
        {
            Log.Warning("[quib] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            _ = MainThreadFlow.Run(FetchIdentifierAndQueryAsync);
            return;
        }

        Decide(consent, QuibConsent.Read(consent, ConsentType.AdvertisingIdentifier));
    }

    /// <summary>Drops the getter and the node, and stops waiting for a consent decision.</summary>
    public void Deinitialize()
    {
        Unsubscribe();
        GetAdController = null;
        configNode = null;
    }

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new SignResponse());

    internal static QuibConfigNode ReadNode() =>
        global::Core.Config?.GetDeserializedPropertyTree<QuibConfigNode>(QuibConfigNode.ConfigKey) ?? new QuibConfigNode();

    /// <summary>The server's address with its path replaced by <paramref name="path"/>.</summary>
    internal static string ServiceUri(string serviceUrl, string path) => new UriBuilder(serviceUrl) { Path = path }.Uri.AbsoluteUri;

    private void Decide(IConsentService consent, ConsentStatus status)
    {
        switch (status)
        {
            case ConsentStatus.Unknown:
                subscribedConsent = consent;
                consent.ConsentStatusChanged += OnConsentStatusChanged;
                break;
            case ConsentStatus.Granted:
                _ = MainThreadFlow.Run(FetchIdentifierAndQueryAsync);
                break;
            case ConsentStatus.Denied:
                idfa = QuibConsent.ZeroIdentifier;
                QueryServiceForAds();
                break;
        }
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type != ConsentType.AdvertisingIdentifier || subscribedConsent is not { } consent)
        {
            return;
        }

        Unsubscribe();
        Decide(consent, QuibConsent.Normalize(status, type));
    }

    private void Unsubscribe()
    {
        if (subscribedConsent is not null)
        {
            subscribedConsent.ConsentStatusChanged -= OnConsentStatusChanged;
            subscribedConsent = null;
        }
    }

    private async Task FetchIdentifierAndQueryAsync()
    {
        var ads = global::Core.GetService<IAdvertisementsService>();
        if (ads is null)
        {
            Log.Warning("[quib] Advertisements service is not available in the project, and the advertising identifier can't be fetched");
            idfa = QuibConsent.ZeroIdentifier;
            QueryServiceForAds();
            return;
        }

        try
        {
            idfa = await QuibIdentifier.FetchAsync(ads);
        }
        catch (Exception e)
        {
            Log.Error("[quib] Error fetching Advertising Identifier. " + e.Message);
            return;
        }

        QueryServiceForAds();
    }

    private void QueryServiceForAds()
    {
        var node = configNode ?? ReadNode();
        if (string.IsNullOrEmpty(appId))
        {
            Log.Warning("[quib] App Id is not set in Quib Config Node. Won't query service for ads.");
            return;
        }

        var units = new List<string>();
        if (node.queryForBanners)
        {
            units.Add("banner");
        }

        if (node.queryForEmbeddedSquare)
        {
            units.Add("video");
        }

        if (node.queryForInterstitials)
        {
            units.Add("interstitial");
        }

        if (node.queryForRewarded)
        {
            units.Add("rewarded");
        }

        if (units.Count == 0)
        {
            Log.Warning("[quib] There's no ad unit for which 'Use' is marked as 'true' in the Quib Config Node. Won't query service for ads.");
            return;
        }

        var payload = new QueuePayload
        {
            idfa = idfa,
            idfv = idfv,
            appId = appId,
            regionCode = QuibLocale.RegionCode(SystemLocaleProvider.RegionInfo),
            deviceLanguage = QuibLocale.LanguageCode(SystemLocaleProvider.CultureInfo),
            adUnits = units,
        };
        Exchange = MainThreadFlow.Run(() => QueryForAdUnitsQueueAsync(node, payload));
    }

    private async Task QueryForAdUnitsQueueAsync(QuibConfigNode node, QueuePayload payload)
    {
        try
        {
            var uri = ServiceUri(node.serviceUrl, "api/queue");
            var body = Json.SerializeToString(payload);
            for (var attempt = 1; attempt <= QueryAttempts; attempt++)
            {
                Log.InfoFormat("Querying {0} on attempt {1} of {2}", WebAddress.ForLog(uri), attempt, QueryAttempts);
                var request = Settings.Post(uri, body);
                request.MaxResponseBytes = Settings.MaxAnswerBytes;
                var response = await Http.SendAsync(request);
                var status = response.Error == HttpErrorKind.None ? response.StatusCode : 0;
                if (response.Error == HttpErrorKind.TooLarge)
                {
                    // The same answer would come again: no retry.
                    Log.ErrorFormat("[quib] The queue answer is larger than {0} bytes; it is not read and no retry attempts will be made.", Settings.MaxAnswerBytes);
                    return;
                }

                if (status == 400)
                {
                    Log.Error("[quib] Bad Request. No retry attempts will be made.\nRequest sent:" + QuibLogMask.Mask(body, idfa)
                        + "\nResponse received:" + LogText.Outside(QuibLogMask.Mask(response.Text, idfa)));
                    return;
                }

                if (status is >= 200 and <= 299)
                {
                    if (status == 204)
                    {
                        Log.Info("[quib] queue request was successful, but no content is available for this app.");
                    }
                    else
                    {
                        await ProcessQueueAnswerAsync(node, response);
                    }

                    return;
                }

                if (attempt == QueryAttempts)
                {
                    Log.ErrorFormat("[quib] Could not fetch queue data after {0} failed attempts.", QueryAttempts);
                    return;
                }

                Log.WarningFormat("[quib] Could not fetch data from server on attempt {0} of {1}. Http return code: {2}. Waiting {3} seconds to retry.",
                    attempt, QueryAttempts, status, 3);
                await Task.Delay(Settings.RetryWait, GameClock.WallClock);
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[quib] Exception during communication with server.\n{0}", QuibLogMask.Mask(e.ToString(), idfa));
        }
    }

    /// <summary>
    /// Processes a successful answer: it is parsed and converted on a worker, so a large answer never
    /// stalls the frames, and handed over on the main thread. Whatever it holds, nothing is raised
    /// (errors are logged in one line each, server text masked, and never with the reader's stack
    /// trace: a deeply nested answer would give hundreds of lines of it).
    /// </summary>
    internal async Task ProcessQueueAnswerAsync(QuibConfigNode node, HttpResponse response)
    {
        QuibQueueAnswer answer;
        try
        {
            var ipad = BannerController.GetSupportedBannerSize().X > 700;
            var limit = Settings.MaxCreativesPerUnit;

            // The body is decoded on the worker too: up to the answer limit of text.
            answer = await Task.Run(() => QuibQueueAnswer.Read(node, response.Text, ipad, limit));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[quib] Exception during communication with server.\n{0}", Failure(e));
            return;
        }

        HandOver(answer);
    }

    /// <summary>Processes a successful answer's body on the calling thread (tests and tools).</summary>
    internal void ProcessQueueAnswer(QuibConfigNode node, string text)
    {
        try
        {
            HandOver(QuibQueueAnswer.Read(node, text, BannerController.GetSupportedBannerSize().X > 700, Settings.MaxCreativesPerUnit));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[quib] Exception during communication with server.\n{0}", Failure(e));
        }
    }

    // An answer that could not be read, in one line: the type and the masked message (masked before
    // it is cut, so no part of an identifier is left at the cut).
    private string Failure(Exception e) =>
        e.GetType().FullName + ": " + LogText.Outside(QuibLogMask.Mask(e.Message, idfa), LogText.MessageLimit);

    /// <summary>Hands each converted unit to its controller in the answer's order, then reports what broke the rest.</summary>
    internal void HandOver(QuibQueueAnswer answer)
    {
        if (answer.IsNull)
        {
            Log.Warning("[quib] Queue response was successful, but the response body is null!");
            return;
        }

        if (answer.AppId != appId)
        {
            Log.WarningFormat("[quib] Queue response has a different app id than queried!. Queried: `{0}` Got: `{1}`", appId, LogText.Outside(QuibLogMask.Mask(answer.AppId, idfa)));
        }

        foreach (var unit in answer.Units)
        {
            if (unit.Dropped > 0)
            {
                Log.WarningFormat("[quib] The queue for {0} holds {1} creatives; only the first {2} are kept.", unit.UnitText, unit.Entries.Count + unit.Dropped, unit.Entries.Count);
            }

            if (unit.Entries.Count == 0)
            {
                Log.Warning("[quib] Response for " + unit.UnitText + " was successful, but the queue is empty!");
                continue;
            }

            if (GetAdController?.Invoke(unit.Unit) is not { } controller)
            {
                Log.Error("[quib] Could not communicate with Ad Controller to set waterfalls data");
                continue;
            }

            controller.SetWaterfallsData(unit.Entries);
        }

        if (answer.Error is { } error)
        {
            Log.ErrorFormat("[quib] Exception during communication with server.\n{0}", Failure(error));
        }
    }
}
