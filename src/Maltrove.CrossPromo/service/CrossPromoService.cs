using Gloamery.Engine;
using Gloamery.Platform.Links;
using Maltrove.Advertisements;
using Maltrove.Assets;
using Maltrove.Metadata;
using Maltrove.Privacy;
using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// The publisher's house ads: one controller per unit with its placement queues, the waterfall
/// source that fills them, the installed-app filter, the creative prefetch and the impression and
/// click chains. A creative is handed out only when its files are on the device and the filter
/// accepts it; handing out does not move the rotation, an executed impression does. Main thread.
/// </summary>
[RequiredServices(typeof(IAssetsService))]
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisementsService), typeof(IApplicationMetadataService))]
public class CrossPromoService : ICoreService
{
    private CrossPromoConfigNode? configNode;
    private readonly IAdUnitController embeddedSquareController;
    private readonly IAdUnitController interstitialController;
    private readonly IAdUnitController bannerController;
    private readonly IAdUnitController rewardedController;
    private readonly IAdFilter? adFilter;
    private readonly List<IImpressionTarget> impressionTargets = [];
    private readonly List<IClickTarget> clickTargets = [];
    private readonly HashSet<AdUnit> askedWhileHeld = [];
    private IConsentService? watchedConsent;
    private bool noticeWaitLogged;

    public CrossPromoService()
    {
        embeddedSquareController = new EmbeddedSquareController(this);
        interstitialController = new InterstitialController(this);
        bannerController = new BannerController(this);
        rewardedController = new RewardedController(this);
        adFilter = new LocalAdFilter();
        AssetsDownloadManager = new AssetsDownloadManager();
        AssetsDownloadManager.FailedForGood += WalkPastFailedCreatives;
    }

    /// <summary>
    /// Raised once for each unit asked for while house ads were held (the privacy notice not yet
    /// answered), when the notice is answered: whatever asked then got nothing and may ask again now.
    /// </summary>
    public event Action<AdUnit>? AdsReleased;

    public IWaterfallsSource? WaterfallsSource { get; private set; }

    public bool IsInitialized { get; private set; }

    public AssetsDownloadManager AssetsDownloadManager { get; }

    /// <summary>The node read at start, or none before start and after stop.</summary>
    public CrossPromoConfigNode? ConfigNode => configNode;

    /// <summary>The impression chain, by descending priority.</summary>
    public IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets;

    /// <summary>The click chain, by descending priority.</summary>
    public IReadOnlyList<IClickTarget> ClickTargets => clickTargets;

    public void Initialize()
    {
        configNode = global::Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey) ?? new CrossPromoConfigNode();
        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        if (EngineRuntime.HasCurrent)
        {
            ExternalLinks.StoreWebHost = configNode.storeWebHost;
        }

        if (string.IsNullOrEmpty(configNode.waterfallsSource))
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source is not set!");
            return;
        }

        if (ReflectionUtility.CreateInstanceOf<IWaterfallsSource>(configNode.waterfallsSource) is not { } source)
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!");
            return;
        }

        WaterfallsSource = source;
        IsInitialized = true;
        Discover(impressionTargets);
        impressionTargets.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        Discover(clickTargets);
        clickTargets.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        adFilter?.Initialize();
        embeddedSquareController.Initialize();
        bannerController.Initialize();
        interstitialController.Initialize();
        rewardedController.Initialize();
        WaterfallsSource.Initialize(GetAdUnitController);
    }

    public void Deinitialize()
    {
        StopWatchingConsent();
        askedWhileHeld.Clear();
        WaterfallsSource?.Deinitialize();
        if (!IsInitialized)
        {
            return;
        }

        foreach (var target in impressionTargets)
        {
            target.Deinitialize();
        }

        impressionTargets.Clear();
        foreach (var target in clickTargets)
        {
            target.Deinitialize();
        }

        clickTargets.Clear();
        embeddedSquareController.Deinitialize();
        bannerController.Deinitialize();
        interstitialController.Deinitialize();
        rewardedController.Deinitialize();
        adFilter?.Deinitialize();
        AssetsDownloadManager.StopAllDownloads();
        configNode = null;
        IsInitialized = false;
    }

    public bool IsAdAvailable(AdUnit adUnit) =>
        DefaultPlacement(adUnit) is { } placement && IsAdAvailable(adUnit, placement);

    /// <summary>Runs the same selection as <see cref="GetAd(AdUnit, string)"/>, with its side effects.</summary>
    public bool IsAdAvailable(AdUnit adUnit, string placement)
    {
        if (string.IsNullOrEmpty(placement))
        {
            return false;
        }

        var controller = GetAdUnitController(adUnit);
        return !IsHeldFor(adUnit) && controller.IsAdAvailableForPlacement(placement);
    }

    public IAd? GetAd(AdUnit adUnit) => DefaultPlacement(adUnit) is { } placement ? GetAd(adUnit, placement) : null;

    /// <summary>A new ad object for the placement's next ready creative, or none; the rotation does not move.</summary>
    public IAd? GetAd(AdUnit adUnit, string placement)
    {
        var controller = GetAdUnitController(adUnit);
        return IsHeldFor(adUnit) ? null : controller.GetAdForPlacement(placement);
    }

    /// <summary>
    /// Whether the privacy pop-up has been answered (or none is asked for). Until then nothing of the
    /// house ads is shown, impressed or reported: the ads would play and count behind the notice.
    /// The queue and the prefetch go on meanwhile, and every unit asked for meanwhile is told through
    /// <see cref="AdsReleased"/> once the notice is answered.
    /// </summary>
    public bool IsPrivacyNoticeAnswered()
    {
        if (global::Core.GetService<IConsentService>() is not { } consent)
        {
            return true;
        }

        if (consent is ConsentService real && (real.SupportedConsentTypes & ConsentType.PrivacyPolicy) == 0)
        {
            return true;
        }

        if (consent.GetConsentStatus(ConsentType.PrivacyPolicy) != ConsentStatus.Unknown)
        {
            return true;
        }

        if (!noticeWaitLogged)
        {
            noticeWaitLogged = true;
            Log.Info("[CP] House ads wait until the privacy notice is answered.");
        }

        return false;
    }

    public T? GetAd<T>()
        where T : class, IAd => GetAd(ConvertTypeToAdUnit(typeof(T))) as T;

    public T? GetAd<T>(string placement)
        where T : class, IAd => GetAd(ConvertTypeToAdUnit(typeof(T)), placement) as T;

    public bool IsAdAvailable<T>()
        where T : class, IAd => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)));

    public bool IsAdAvailable<T>(string placement)
        where T : class, IAd => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)), placement);

    public IAdUnitController GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareController,
        AdUnit.Banner => bannerController,
        AdUnit.Interstitial => interstitialController,
        AdUnit.Rewarded => rewardedController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    /// <summary>The unit's settings in the node; none before start.</summary>
    public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => configNode?.embeddedSquareConfiguration,
        AdUnit.Banner => configNode?.bannerConfiguration,
        AdUnit.Interstitial => configNode?.interstitialConfiguration,
        AdUnit.Rewarded => configNode?.rewardedConfiguration,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    public bool CanShowAd(AdFilterArgs args) => adFilter?.CanShowAd(args) ?? false;

    /// <summary>Moves the placement's rotation and runs the impression chain; returns at once.</summary>
    public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (!IsPrivacyNoticeAnswered())
        {
            Log.WarningFormat("[CP] The {0} impression of {1} came before the privacy notice was answered; it is not counted.", adUnit, LogText.Outside(info.creationId));
            return;
        }

        LastImpressionRun = MainThreadFlow.Run(() => TargetChain.Impression.RunAsync(
            impressionTargets, t => t.ExecuteImpression(adUnit, info), () => GetAdUnitController(adUnit).AdvanceQueue(info.placementIdentifier)));
    }

    /// <summary>The impression run started last; it never fails (tests and tools wait for it).</summary>
    internal Task? LastImpressionRun { get; private set; }

    /// <summary>Runs the click chain; the task completes when it is done and never fails.</summary>
    public Task ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info) =>
        MainThreadFlow.Run(() => TargetChain.Click.RunAsync(clickTargets, t => t.ExecuteClick(adUnit, info)));

    /// <summary>
    /// The content file at <paramref name="localContentPath"/> arrived but cannot be played (an error page
    /// saved as a video, a cut file). Every creative that uses it stops being offered in this run, its
    /// download is not tried again, and the cached copy is deleted so the next run fetches it afresh.
    /// </summary>
    public void ReportUnplayableContent(AdUnit adUnit, DisplayedAdInfo info, string localContentPath)
    {
        if (string.IsNullOrEmpty(localContentPath))
        {
            return;
        }

        var remoteUrls = new HashSet<string>(StringComparer.Ordinal);
        foreach (var unit in AllUnits)
        {
            if (GetAdUnitController(unit) is not AdUnitControllerBase controller)
            {
                continue;
            }

            foreach (var queue in controller.placementQueues.Values)
            {
                lock (queue.queueLock)
                {
                    var affected = false;
                    foreach (var creative in queue.queue.Where(c => c.localContentAssetUrl == localContentPath))
                    {
                        remoteUrls.Add(creative.remoteContentAssetUrl);
                        AssetsDownloadManager.MarkUnusable(creative.remoteContentAssetUrl);
                        creative.localContentAssetUrl = string.Empty;
                        affected = true;
                    }

                    // The broken creative gives up its turn in the prefetch: the next one is fetched now,
                    // as it would have been after the creative's impression.
                    if (affected)
                    {
                        queue.QueueNextAdForDownload();
                    }
                }
            }
        }

        Log.WarningFormat("[CP] The {0} creative {1} of placement {2} cannot be played; it is not offered again in this run and its cached file is deleted.",
            adUnit, LogText.Outside(info.creationId), LogText.Outside(info.placementIdentifier));
        var assets = global::Core.GetService<IAssetsService>();
        foreach (var url in remoteUrls.Where(u => u.Length > 0))
        {
            try
            {
                if (assets is not null)
                {
                    assets.DeleteTemporaryResource(url);
                }
                else if (File.Exists(localContentPath))
                {
                    File.Delete(localContentPath);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.WarningFormat("[CP] The cached file {0} could not be deleted: {1}", localContentPath, e.Message);
            }
        }
    }

    /// <summary>The placements of creatives whose file failed for good fetch their next creative now.</summary>
    private void WalkPastFailedCreatives(IReadOnlyList<AdData> creatives)
    {
        foreach (var unit in AllUnits)
        {
            if (GetAdUnitController(unit) is not AdUnitControllerBase controller)
            {
                continue;
            }

            foreach (var queue in controller.placementQueues.Values.ToList())
            {
                lock (queue.queueLock)
                {
                    if (queue.queue.Any(creatives.Contains))
                    {
                        queue.QueueNextAdForDownload();
                    }
                }
            }
        }
    }

    private static readonly AdUnit[] AllUnits = [AdUnit.EmbeddedSquare, AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded];

    /// <summary>Whether house ads are held from a caller asking for <paramref name="adUnit"/>; the unit is then remembered, to be told when they are not.</summary>
    private bool IsHeldFor(AdUnit adUnit)
    {
        if (IsPrivacyNoticeAnswered())
        {
            return false;
        }

        askedWhileHeld.Add(adUnit);
        if (watchedConsent is null && global::Core.GetService<IConsentService>() is { } consent)
        {
            watchedConsent = consent;
            consent.ConsentStatusChanged += OnConsentStatusChanged;
        }

        return true;
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (!IsPrivacyNoticeAnswered())
        {
            return;
        }

        StopWatchingConsent();
        var released = AllUnits.Where(askedWhileHeld.Contains).ToList();
        askedWhileHeld.Clear();
        foreach (var unit in released)
        {
            AdsReleased?.Invoke(unit);
        }
    }

    private void StopWatchingConsent()
    {
        if (watchedConsent is not null)
        {
            watchedConsent.ConsentStatusChanged -= OnConsentStatusChanged;
            watchedConsent = null;
        }
    }

    internal static AdUnit ConvertTypeToAdUnit(Type type)
    {
        if (type == typeof(Banner))
        {
            return AdUnit.Banner;
        }

        if (type == typeof(EmbeddedSquare))
        {
            return AdUnit.EmbeddedSquare;
        }

        if (type == typeof(Interstitial))
        {
            return AdUnit.Interstitial;
        }

        if (type == typeof(Rewarded))
        {
            return AdUnit.Rewarded;
        }

        throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported ad type: {0}", type.Name), nameof(type));
    }

    private static void Discover<T>(List<T> into)
        where T : class
    {
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(T)))
        {
            if (ReflectionUtility.CreateInstance(type) is T target)
            {
                into.Add(target);
                switch (target)
                {
                    case IImpressionTarget impression:
                        impression.Initialize();
                        break;
                    case IClickTarget click:
                        click.Initialize();
                        break;
                }
            }
        }
    }

    private string? DefaultPlacement(AdUnit adUnit) =>
        configNode is null ? null : GetAdUnitConfiguration(adUnit)?.defaultPlacementIdentifier;
}
