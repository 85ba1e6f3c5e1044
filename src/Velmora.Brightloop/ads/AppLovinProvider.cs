using System.Collections;
using Gloamery.Engine;
using Gloamery.Platform.Ads;
using Gloamery.Platform.Java;
using Maltrove.Firebase;
using Maltrove.Privacy;

namespace Velmora.Brightloop;

/// <summary>
/// The SDK's ad network: a wrapper over the ad mediation SDK (<see cref="VendorSdks.Mediation"/>).
/// It loads one rewarded and one interstitial unit in the background, retrying failed loads after
/// 2^(n/2) seconds of real time (at most 64 s), shows them, shows the bottom banner and reports
/// everything through <see cref="IAdsProvider"/>. Each paid impression grows the lifetime revenue and
/// is reported to analytics, to the attribution SDK's revenue add-on and, when switched on remotely,
/// to the social network; the two vendor forwards go out only while the user's Analytics consent is
/// granted. Lives on the child object "AppLovinProvider" of the SDK object. Main thread.
/// </summary>
public sealed class AppLovinProvider : Component, IAdsProvider
{
    /// <summary>Longest wait between two load attempts, seconds.</summary>
    public const double MaxRetryDelaySeconds = 64;

    /// <summary>How long a closed video waits for its reward, seconds of real time.</summary>
    public const float RewardWaitSeconds = 0.5f;

    public const string AdPlatform = "appLovinMAX";

    public string videoId = string.Empty;
    public bool isVideoShowed;
    public string interstitialId = string.Empty;
    public string bannerId = string.Empty;
    public bool isBannerCreated;
    public bool wasRewarded;
    public bool autoInterstitialCaching = true;
    public string lastVideoPlacement = string.Empty;
    public string lastInterstitialPlacement = string.Empty;
    public bool consent;
    public AdImpressionTracker? impressionTracker;
    public float retryAttempt;
    public float retryInterstitialAttempt;
    public bool isAdShow;

    private readonly Queue<string> decidedVideos = new();
    private IMediationSdk? sdk;
    private bool endOfVideoPending;
    private string hiddenVideo = string.Empty;

    // The creative the network named for the show now on screen or in its wait (displayed or hidden).
    private string currentVideo = string.Empty;
    private bool initialized;
    private bool bannerAskedBeforeStart;

    public event Action? AdFailEvent;

    public event Action? EndOfAdEvent;

    public event Action? InterstitialCachedSuccessfulEvent;

    public event Action? InterstitialCachedFailEvent;

    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickedEvent;

    public event Action? GetInterstitialRequestEvent;

    public event Action? VideoCachedSuccessfulEvent;

    public event Action? VideoCachedFailEvent;

    public event Action<string>? VideoDisplayEvent;

    public event Action? VideoSuccessEvent;

    public event Action<string>? VideoFailEvent;

    public event Action? VideoCaneceledEvent;

    public event Action? VideoClickEvent;

    public event Action? GetVideoRequestEvent;

    public event Action? BannerShowEvent;

    public event Action? BannerHideEvent;

#pragma warning disable CS0067 // part of the interface; this provider never raises it
    public event Action? BannerIsNotShownEvent;
#pragma warning restore CS0067

    public event Action<string>? ClickOnBannerEvent;

    /// <summary>The wait before the next load after <paramref name="attempts"/> failures in a row: 2^(n/2) s, at most 64 s.</summary>
    public static double RetryDelay(float attempts) => Math.Min(Math.Pow(2, attempts / 2.0), MaxRetryDelaySeconds);

    /// <summary>The mediation SDK finished its start.</summary>
    public bool IsSdkInitialized => sdk is { IsInitialized: true } && initialized;

    public void SetConsent(bool hasConsent) => consent = hasConsent;

    public void Initialize(bool autoInterstitialCaching)
    {
        EngineLog.Info("START Init AppLovin");
        var trackerNode = new SceneNode(nameof(AdImpressionTracker), Node);
        impressionTracker = trackerNode.AddComponent<AdImpressionTracker>();
        impressionTracker.GetLifetimeRevenue();

        this.autoInterstitialCaching = autoInterstitialCaching;
        var sdkKey = BLSDK.GetLocalParameter("AppLovin_id");
        videoId = BLSDK.GetLocalParameter("applovin_video_id");
        interstitialId = BLSDK.GetLocalParameter("applovin_interstitial_id");
        bannerId = BLSDK.GetLocalParameter("applovin_banner_id");

        sdk = Node.Runtime.TryGetModule<VendorSdks>(out var vendors) ? vendors!.Mediation : null;
        if (sdk is null)
        {
            EngineLog.Warning("There is no ad mediation SDK on this platform: no ads will load.");
            EngineLog.Info("END Init AppLivin");
            return;
        }

        ChangeConsent(consent);
        sdk.SetUserId(Node.Runtime.GetModule<VendorSdks>().Attribution?.DeviceId ?? string.Empty);
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(sdkKey);
        sdk.InitializeSdk();
        EngineLog.Info("END Init AppLivin");
    }

    /// <summary>
    /// Gives the mediation SDK the consent: with consent, first the audience network's empty
    /// data-processing options; then has-user-consent and, inverted, do-not-sell.
    /// </summary>
    public void ChangeConsent(bool hasConsent)
    {
        if (hasConsent)
        {
            SetFacebookCCPA();
        }

        consent = hasConsent;
        sdk?.SetHasUserConsent(hasConsent);
        sdk?.SetDoNotSell(!hasConsent);
    }

    public bool IsVideoAvailable(string placement)
    {
        WarnWithoutAdvertisingConsent();
        return IsSdkInitialized && sdk!.IsRewardedAdReady(videoId);
    }

    public bool IsVideoShowed() => isVideoShowed;

    public void ShowVideo(string placement)
    {
        WarnWithoutAdvertisingConsent();

        // A reward that arrives late for an earlier video never counts for this one.
        wasRewarded = false;
        currentVideo = string.Empty;
        if (!IsSdkInitialized || !sdk!.IsRewardedAdReady(videoId))
        {
            StartRoutine(WaitBeforeFailVideo());
            return;
        }

        isVideoShowed = true;
        lastVideoPlacement = placement ?? string.Empty;
        sdk.ShowRewardedAd(videoId, lastVideoPlacement);
    }

    public void AbandonVideo()
    {
        if (!isVideoShowed)
        {
            return;
        }

        isVideoShowed = false;
        wasRewarded = false;
        EngineLog.Warning("The rewarded video show was given up without an answer from the network; the next video loads.");

        // The game went on without it: a video that would still come on screen is closed at once,
        // never played over the game for a reward nobody waits for.
        sdk?.CloseFullscreenAd(videoId);
        LoadRewardedAd();
    }

    public void AbandonInterstitial()
    {
        if (!isAdShow)
        {
            return;
        }

        isAdShow = false;
        EngineLog.Warning("The interstitial show was given up without an answer from the network; the next interstitial loads.");
        sdk?.CloseFullscreenAd(interstitialId);
        CacheInterstitial();
    }

    public void StartCachingInterstitial()
    {
        WarnWithoutAdvertisingConsent();
        if (!autoInterstitialCaching)
        {
            CacheInterstitial();
        }
    }

    public bool IsInterstitialReady(string placement)
    {
        WarnWithoutAdvertisingConsent();
        return IsSdkInitialized && sdk!.IsInterstitialReady(interstitialId);
    }

    public void ShowAdWithLocation(string placement)
    {
        WarnWithoutAdvertisingConsent();
        if (!IsSdkInitialized || !sdk!.IsInterstitialReady(interstitialId))
        {
            return;
        }

        lastInterstitialPlacement = placement ?? string.Empty;
        sdk.ShowInterstitial(interstitialId, lastInterstitialPlacement);
        isAdShow = true;
    }

    public void ShowBanner()
    {
        WarnWithoutAdvertisingConsent();
        if (!IsSdkInitialized)
        {
            // The ad start asks for the banner as soon as it begins, before the network finished
            // starting: the banner then shows when it has (unless it was hidden in between).
            bannerAskedBeforeStart = true;
            return;
        }

        BannerShowEvent?.Invoke();
        if (!isBannerCreated)
        {
            isBannerCreated = true;
            sdk!.CreateBanner(bannerId);
            sdk.Banner.Clicked += (unit, _) => ClickOnBannerEvent?.Invoke(unit);
            sdk.Banner.LoadFailed += (_, _) => { };
        }

        sdk!.ShowBanner(bannerId);
    }

    public void HideBanner()
    {
        WarnWithoutAdvertisingConsent();
        bannerAskedBeforeStart = false;
        if (!IsSdkInitialized)
        {
            return;
        }

        sdk!.HideBanner(bannerId);
        BannerHideEvent?.Invoke();
    }

    public void OnGetVideoRequestEvent() => GetVideoRequestEvent?.Invoke();

    public void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    public void OnVideoCachedFailEvent() => VideoCachedFailEvent?.Invoke();

    public void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    public void OnVideoDisplayEvent() => VideoDisplayEvent?.Invoke(lastVideoPlacement);

    /// <summary>What a paid impression of any format reports (revenue in US dollars).</summary>
    public void ImpressionSuccessEvent(string adUnitId, MediationAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (BLSDK.GetParameter("BLSDK_DISABLE_SENDING_IMPRESSION_DATA_IS") != "TRUE")
        {
            impressionTracker?.IncreaseLifetimeRevenue(adInfo.Revenue);
        }

        global::Core.GetService<IFirebaseService>()?.LogEvent("ad_impression", ImpressionParameters(adUnitId, adInfo, withValue: true));
        global::Core.GetService<IFirebaseService>()?.LogEvent("custom_ad_impression", ImpressionParameters(adUnitId, adInfo, withValue: true));

        // Both vendor forwards carry the user's ad data to a third party for measurement, which the
        // Analytics consent covers; without it they stay on the device.
        if (!HasAnalyticsConsent())
        {
            return;
        }

        var vendors = Node.Runtime.GetModule<VendorSdks>();
        vendors.Attribution?.LogAdRevenue(adInfo.NetworkName, AdPlatform, adInfo.Revenue, "USD", new Dictionary<string, string>
        {
            ["ad_format"] = adInfo.Placement,
            ["ad_unit_name"] = adUnitId,
        });

        if (BLSDK.IsRemoteConfigLoaded && BLSDK.GetRemoteParameter("FB_TRACKING_IMPRESSION").ToUpperInvariant() == "TRUE" && vendors.Social is { IsInitialized: true } social)
        {
            social.LogPurchase((float)adInfo.Revenue, "USD", ImpressionParameters(adUnitId, adInfo, withValue: false));
        }
    }

    /// <summary>The retry routines and the reward wait stop with the object; a video still on screen then ends as cancelled for nobody.</summary>
    protected override void OnDestroy()
    {
        if (sdk is not null)
        {
            sdk.Initialized -= OnSdkInitialized;
        }
    }

    private static bool HasAnalyticsConsent() =>
        global::Core.GetService<IConsentService>()?.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Granted;

    private static Dictionary<string, object?> ImpressionParameters(string adUnitId, MediationAdInfo info, bool withValue)
    {
        var parameters = new Dictionary<string, object?>
        {
            ["ad_platform"] = AdPlatform,
            ["ad_source"] = info.NetworkName,
            ["ad_format"] = info.Placement,
            ["ad_unit_name"] = adUnitId,
        };
        if (withValue)
        {
            parameters["currency"] = "USD";
            parameters["value"] = info.Revenue;
        }

        return parameters;
    }

    private static void WarnWithoutAdvertisingConsent()
    {
        if (global::Core.GetService<IConsentService>()?.GetConsentStatus(ConsentType.AdvertisingIdentifier) != ConsentStatus.Granted)
        {
            EngineLog.Warning("Advertising identifier consent not granted!");
        }
    }

    private static void SetFacebookCCPA()
    {
        try
        {
            using var arrayClass = new JavaClass("java.lang.reflect.Array");
            using var stringClass = new JavaClass("java.lang.String");
            using var options = arrayClass.CallStatic<JavaObject>("newInstance", stringClass, 0);
            using var settings = new JavaClass("com.facebook.ads.AdSettings");
            settings.CallStatic("setDataProcessingOptions", options, 0, 0);
        }
        catch (JavaException e)
        {
            EngineLog.Warning($"The audience network's data-processing options could not be set: {e.Message}");
        }
    }

    private void OnSdkInitialized()
    {
        var s = sdk!;
        s.Initialized -= OnSdkInitialized;
        initialized = true;
        s.Interstitial.RevenuePaid += ImpressionSuccessEvent;
        s.Rewarded.RevenuePaid += ImpressionSuccessEvent;
        s.Banner.RevenuePaid += ImpressionSuccessEvent;
        s.RewardedInterstitial.RevenuePaid += ImpressionSuccessEvent;
        SetUpRewarded(s.Rewarded);
        SetUpInterstitial(s.Interstitial);
        if (bannerAskedBeforeStart)
        {
            bannerAskedBeforeStart = false;
            ShowBanner();
        }
    }

    private void SetUpRewarded(MediationAdCallbacks rewarded)
    {
        rewarded.Loaded += (_, _) =>
        {
            retryAttempt = 0;
            OnVideoCachedSuccessfulEvent();
        };
        rewarded.LoadFailed += (_, _) =>
        {
            OnVideoCachedFailEvent();
            retryAttempt++;
            StartRoutine(RetryAfter(RetryDelay(retryAttempt), LoadRewardedAd));
        };
        rewarded.Displayed += (_, info) =>
        {
            currentVideo = info.CreativeIdentifier;
            OnVideoDisplayEvent();
        };
        rewarded.DisplayFailed += (_, _, _) =>
        {
            wasRewarded = false;
            VideoFailEvent?.Invoke(lastVideoPlacement);
            isVideoShowed = false;
            LoadRewardedAd();
        };
        rewarded.Clicked += (_, _) => OnVideoClickEvent();
        rewarded.Hidden += (_, info) =>
        {
            hiddenVideo = currentVideo = info.CreativeIdentifier;
            StartRoutine(WaitBeforeEndVideo());
            isVideoShowed = false;
            LoadRewardedAd();
        };
        rewarded.ReceivedReward += (_, _, info) =>
        {
            // A reward counts only for the video on screen or in its half-second wait, never for a
            // later one: the reward of a video whose outcome was decided is dropped. A network names
            // the creative, not the show, so the creative of the show now on screen is always its own
            // (the same campaign served again earns its reward again).
            var creative = info.CreativeIdentifier;
            if ((isVideoShowed || endOfVideoPending) && (creative == currentVideo || !decidedVideos.Contains(creative)))
            {
                wasRewarded = true;
            }
            else
            {
                EngineLog.Warning("A rewarded video's reward arrived after its outcome was decided; it is ignored.");
            }
        };
        LoadRewardedAd();
    }

    private void SetUpInterstitial(MediationAdCallbacks interstitial)
    {
        interstitial.Loaded += (_, _) =>
        {
            retryInterstitialAttempt = 0;
            InterstitialCachedSuccessfulEvent?.Invoke();
        };
        interstitial.LoadFailed += (_, _) =>
        {
            InterstitialCachedFailEvent?.Invoke();
            retryInterstitialAttempt++;
            StartRoutine(RetryAfter(RetryDelay(retryInterstitialAttempt), CacheInterstitial));
        };
        interstitial.Displayed += (_, _) => InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement);
        interstitial.DisplayFailed += (_, _, _) =>
        {
            isAdShow = false;
            AdFailEvent?.Invoke();
            CacheInterstitial();
        };
        interstitial.Clicked += (_, _) => InterstitialClickedEvent?.Invoke();
        interstitial.Hidden += (_, _) =>
        {
            isAdShow = false;
            EndOfAdEvent?.Invoke();
            CacheInterstitial();
        };
        if (autoInterstitialCaching)
        {
            CacheInterstitial();
        }
    }

    private void LoadRewardedAd()
    {
        OnGetVideoRequestEvent();
        sdk?.LoadRewardedAd(videoId);
    }

    private void CacheInterstitial()
    {
        WarnWithoutAdvertisingConsent();
        if (IsSdkInitialized)
        {
            sdk!.LoadInterstitial(interstitialId);
            GetInterstitialRequestEvent?.Invoke();
        }
    }

    private static IEnumerator RetryAfter(double seconds, Action load)
    {
        yield return new WaitRealSeconds((float)seconds);
        load();
    }

    private IEnumerator WaitBeforeFailVideo()
    {
        yield return WaitEndOfFrame.Instance;
        VideoFailEvent?.Invoke(lastVideoPlacement);
    }

    private IEnumerator WaitBeforeEndVideo()
    {
        endOfVideoPending = true;
        yield return new WaitRealSeconds(RewardWaitSeconds);
        endOfVideoPending = false;
        decidedVideos.Enqueue(hiddenVideo);
        while (decidedVideos.Count > 16)
        {
            decidedVideos.Dequeue();
        }

        if (wasRewarded)
        {
            VideoSuccessEvent?.Invoke();
        }
        else
        {
            VideoCaneceledEvent?.Invoke();
        }

        wasRewarded = false;
    }
}
