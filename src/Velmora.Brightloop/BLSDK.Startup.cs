/*
 * Takes the SDK from framework start to running ads. OnCoreInitialization fetches the remote
 * configuration, labels crash reports with the module versions and runs CheckAndInitProviders, the
 * gate that OnFbInitComplete runs again. The gate creates attribution first, because the ad start
 * requires appsFlyer to exist; StartAdsRoutine then goes through the waits of
 * WaitBeforeInitAdsProvider, and InitAds creates the mediation provider and connects it to the
 * mechanisms. Flags such as adsInitialized and initializationComplete keep repeated gate runs from
 * starting a step twice.
 */
using System.Collections;
using System.Globalization;
using Gloamery.Engine;
using Gloamery.Platform.Ads;
using Maltrove.Firebase;
using Maltrove.Privacy;

namespace Velmora.Brightloop;

public sealed partial class BLSDK
{
    /// <summary>Seconds of the first session's wait before ads start, when "wait_for_deeplink" asks for it and no time is configured.</summary>
    public const float DefaultDeeplinkWaitSeconds = 6f;

    /// <summary>
    /// The gate: starts whatever consent and remote configuration now allow — attribution once the
    /// Analytics consent is decided, the banner mechanism, the ad start after attribution (and after the
    /// remote load when asked), the social SDK — and passes the social SDK its consent. Every step acts
    /// once or is idempotent, so it runs at start, on every consent change and at framework start.
    /// </summary>
    public void CheckAndInitProviders()
    {
        // A denied consent also counts as decided: attribution still starts, and InitAppsFlyer
        // hands it the refusal through hasGdprConsent.
        if (Status(ConsentType.Analytics) != ConsentStatus.Unknown && appsFlyer is null)
        {
            InitAppsFlyer();
        }

        // The search goes by node name, so it relies on InitBannerMechanism naming the child after
        // the class. An inactive banner node does not count, and a new one is then added.
        if (!SceneNode.FindAllNamed(nameof(BannerMechanism)).Any(n => n.ActiveInHierarchy))
        {
            InitBannerMechanism();
        }

        if (!adsInitialized && appsFlyer is not null)
        {
            // The comparison is exact: a missing key reads as an empty string, and like "true" in
            // lower case it lets the ads start without waiting.
            if (GetLocalParameter("initialize_after_remote_config") == "TRUE" && !IsRemoteConfigLoaded)
            {
                // However many gate runs come before the load, the ad start waits for it once.
                if (!waitingForRemoteConfig)
                {
                    waitingForRemoteConfig = true;
                    // The result is ignored on purpose: a failed load starts the ads too, so they
                    // do not hang on the network.
                    WhenRemoteConfigResult(_ => StartAdsRoutine());
                }
            }
            else
            {
                StartAdsRoutine();
            }
        }

        var social = Social;
        // Init completes through OnFbInitComplete, which runs the gate again; that second pass
        // finds the SDK initialized and reaches the consent block below.
        if (social is not null && !isFbInitStarted && !social.IsInitialized)
        {
            isFbInitStarted = true;
            social.Init(new SocialInitOptions(GetLocalParameter("Facebook_appId"), null, true, true, true, false, true, "en_US"), OnFbInitComplete);
        }

        if (social is { IsInitialized: true })
        {
            if (!isFbCcpaSet && Status(ConsentType.PrivacyPolicy) == ConsentStatus.Granted)
            {
                isFbCcpaSet = true;
                social.SetDataProcessingOptions([]);
            }

            // Sent on every gate run, unlike the data processing options, so a changed answer
            // reaches the social SDK. An undecided status sends nothing.
            switch (Status(ConsentType.AdvertisingIdentifier))
            {
                case ConsentStatus.Granted:
                    social.SetAdvertiserTrackingEnabled(true);
                    break;
                case ConsentStatus.Denied:
                    social.SetAdvertiserTrackingEnabled(false);
                    break;
            }
        }

        analyticsTracker?.TrackNoTablet();
    }

    private ISocialSdk? Social => Node.Runtime.TryGetModule<VendorSdks>(out var vendors) ? vendors!.Social : null;

    private void InitAppsFlyer()
    {
        appsFlyer = AddChild<AppsFlyerProvider>(nameof(AppsFlyerProvider));
        // Subscribed, and the consent set, before Initialize, so that conversion data arriving
        // early is not missed and the provider starts with the user's choice.
        appsFlyer.ReceivedConversionData += OnReceivedConversionData;
        appsFlyer.hasGdprConsent = Status(ConsentType.Analytics) == ConsentStatus.Granted;
        appsFlyer.Initialize(GetLocalParameter("AppsFlyer_appId"), GetLocalParameter("AppsFlyer_devKey"));
    }

    private void InitBannerMechanism()
    {
        var banner = AddChild<BannerMechanism>(nameof(BannerMechanism));
        banner.BannerShown += () => BannerDisplayEvent?.Invoke();
    }

    private void OnFbInitComplete()
    {
        FbInitComplete?.Invoke();
        CheckAndInitProviders();
    }

    private void StartAdsRoutine()
    {
        if (!adsInitialized && Node.ActiveInHierarchy)
        {
            StartRoutine(WaitBeforeInitAdsProvider());
        }
    }

    private IEnumerator WaitBeforeInitAdsProvider()
    {
        // Set before the first wait, so a gate run during the waits cannot start a second routine.
        adsInitialized = true;
        // Lets the caller finish first: OnCoreInitialization assigns consentService after running
        // the gate, and InitAds does nothing without it.
        yield return WaitEndOfFrame.Instance;
        var waitForDeeplink = GetLocalParameter("wait_for_deeplink") == "TRUE";
        if (isFirstSession && waitForDeeplink)
        {
            yield return new WaitRealSeconds(DeeplinkWaitSeconds());
        }

        // Data that is still missing moves the ad start to the conversion event, in later sessions
        // as well as the first. With a 6 s wait, data arriving at 4 s lets InitAds run at 6 s,
        // while data arriving at 9 s starts it then.
        if (waitForDeeplink && appsFlyer is { HasConversionData: false })
        {
            appsFlyer.ReceivedConversionData += InitAds;
            yield break;
        }

        InitAds();
    }

    private float DeeplinkWaitSeconds()
    {
        string text;
        // Both spellings of the key are accepted, the first one winning even if its value is
        // unreadable. TryGetLocalParameter is used because it does not warn about an absent key.
        if (!TryGetLocalParameter("deeplink_wait_time", out text) && !TryGetLocalParameter("deepling_wait_time", out text))
        {
            return DefaultDeeplinkWaitSeconds;
        }

        // "2.5" gives 2.5 whatever the device's culture, and "0" is allowed; "-1", "2,5", "NaN"
        // and "Infinity" fall back to 6 seconds.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds >= 0
            ? seconds
            : DefaultDeeplinkWaitSeconds;
    }

    private void InitAds()
    {
        // InitAds may have been called by this very event, so it detaches itself; removing a
        // handler that was not attached does nothing.
        if (appsFlyer is not null)
        {
            appsFlyer.ReceivedConversionData -= InitAds;
        }

        if (consentService is null || initializationComplete)
        {
            return;
        }

        // Set before the event is raised, so a handler that leads back here returns at the check
        // above.
        initializationComplete = true;
        InitializationStartEvent?.Invoke();
        var manualCaching = GetLocalParameter("manual_interstitial_caching") == "TRUE";
        var provider = (IAdsProvider)new SceneNode(mediationProvider.Name, Node).AddComponent(mediationProvider);
        adsProvider = provider;
        // Consent and event handlers go in before Initialize, so the provider starts with the
        // right consent and its first events find their listeners.
        provider.SetConsent(Status(ConsentType.PrivacyPolicy) == ConsentStatus.Granted);
        SetAdEvents(provider);
        provider.Initialize(!manualCaching);
        if (BannerMechanism.Instance is { } banner)
        {
            banner.AdsProvider = provider;
        }

        interstitialMechanism!.AdsProvider = provider;
        rewardedMechanism!.AdsProvider = provider;
    }

    /// <summary>
    /// The handlers are lambdas that are not removed again, so this must run once per SDK instance;
    /// a second call would double the analytics and public events. InitAds ensures that through
    /// initializationComplete.
    /// </summary>
    private void SetAdEvents(IAdsProvider provider)
    {
        var interstitial = interstitialMechanism!;
        var rewarded = rewardedMechanism!;
        interstitial.InterstitialCloseEvent += () => InterstitialCloseEvent?.Invoke();
        interstitial.InterstitialDisplayEvent += placement =>
        {
            analyticsTracker?.TrackDisplay(AdType.interstitial, placement);
            InterstitialDisplayEvent?.Invoke();
        };
        interstitial.InterstitialClickEvent += () => InterstitialClickEvent?.Invoke();
        interstitial.InterstitialFailEvent += () => InterstitialFailEvent?.Invoke();
        rewarded.VideoCachedSuccessfulEvent += () => analyticsTracker?.TrackFill(AdType.rewarded);
        rewarded.VideoCanceledEvent += () =>
        {
            VideoCancelEvent?.Invoke();
            analyticsTracker?.TrackFill(AdType.rewarded);
        };
        rewarded.VideoClickEvent += () => VideoClickEvent?.Invoke();
        rewarded.VideoSuccessEvent += () => VideoSuccessEvent?.Invoke();
        rewarded.VideoFailEvent += placement =>
        {
            analyticsTracker?.TrackAdFail(AdType.rewarded, placement);
            VideoFailEvent?.Invoke();
        };
        rewarded.VideoDisplayEvent += placement =>
        {
            analyticsTracker?.TrackDisplay(AdType.rewarded, placement);
            VideoDisplayEvent?.Invoke();
        };
        provider.BannerShowEvent += () =>
        {
            analyticsTracker?.TrackDisplay(AdType.banner, string.Empty);
            BannerDisplayEvent?.Invoke();
        };
    }

    private void OnReceivedConversionData()
    {
        // Listeners receive the data itself, and nothing is raised while the provider has none.
        if (appsFlyer?.ConversionData is { } data)
        {
            ReceivedConversionData?.Invoke(data);
        }
    }

    private void OnCoreInitialization()
    {
        if (IsDestroyed)
        {
            return;
        }

        Maltrove.Log.Info("BLSDK :: OnCoreInitialization");
        if (global::Core.GetService<IFirebaseRemoteConfigService>() is { } remote)
        {
            if (remote.IsRemoteConfigInitialized)
            {
                Maltrove.Log.Info("BLSDK :: OnCoreInitialization :: IsRemoteConfigInitialized");
                FetchRemoteConfig(remote);
            }
            else
            {
                // Kept in a variable so that the handler can remove itself; a repeated
                // initialization event then does not fetch again.
                Action? fetch = null;
                fetch = () =>
                {
                    remote.FirebaseRemoteConfigInitializedSuccessful -= fetch;
                    FetchRemoteConfig(remote);
                };
                remote.FirebaseRemoteConfigInitializedSuccessful += fetch;
            }
        }

        if (global::Core.GetService<IFirebaseCrashlyticsService>() is { } crashes)
        {
            crashes.SetCustomKey("BLSDK Version", BLSDKVersion.Version);
            foreach (var (module, version) in BLCoreModules.Modules)
            {
                crashes.SetCustomKey(module, version);
            }
        }

        CheckAndInitProviders();
        consentService ??= global::Core.GetService<IConsentService>();
        AddConsentSubscription();
    }

    private static void FetchRemoteConfig(IFirebaseRemoteConfigService remote)
    {
        Maltrove.Log.Info("BLSDK :: OnFirebaseRemoteConfigInitializedSuccessfulEvent");
        Maltrove.Log.Info("BLSDK :: FetchRemoteConfig");
        remote.FetchRemoteConfig();
    }

    private void OnCoreDeinitialization() => RemoveConsentSubscription();

    /// <summary>
    /// Looks at the next load result and no further one: if that load fails, the tester GUI is not
    /// created. After a success the remote value decides, and an empty one falls back to the local
    /// key.
    /// </summary>
    private void InitTesterGUI() => WhenRemoteConfigResult(loaded =>
    {
        if (loaded && !IsDestroyed && GetParameter("TESTER_GUI_ON") == "TRUE" && TesterGUI.Instance is null)
        {
            AddChild<TesterGUI>(nameof(TesterGUI));
        }
    });
}
