using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Maltrove.Privacy;

namespace Velmora.Brightloop;

/// <summary>
/// The publisher's ad and analytics SDK: one persistent object "BLSDK", created on demand, that reads
/// the local configuration, builds the ad stack (fullscreen and banner mechanisms, mediation provider,
/// ad analytics, attribution, device utilities) as its child objects, starts the vendor SDKs in the
/// order consent and remote configuration allow, and offers the game a static API and static outcome
/// events. Main thread.
/// </summary>
public sealed partial class BLSDK : Component
{
    public const string ObjectName = "BLSDK";
    public const string FirstSessionKey = "BLSDK_FIRST_SESSION";

    /// <summary>The provider class instantiated at the ad start.</summary>
    public static readonly Type mediationProvider = typeof(AppLovinProvider);

    private static bool wasDestroyed;
    private static BLSDK? instance;
    private static bool initializationComplete;

    public bool isPaused;
    public IReadOnlyDictionary<string, object?>? configuration;
    public IAdsProvider? adsProvider;
    public AppsFlyerProvider? appsFlyer;
    public AnalyticsTracker? analyticsTracker;
    public WhitelistMechanism? whitelistMechanism;
    public DeviceRegionMechanism? deviceRegionMechanism;
    public bool isFirstSession;
    public bool adsInitialized;
    public InterstitialMechanism? interstitialMechanism;
    public RewardedMechanism? rewardedMechanism;
    public bool isFbCcpaSet;
    public bool reviewPopupShowed;
    public bool isFbInitStarted;

    private bool waitingForRemoteConfig;
    private IConsentService? consentService;
    private int consentSubscriptions;

    public static event Action? VideoSuccessEvent;

    public static event Action? VideoFailEvent;

    public static event Action? VideoCancelEvent;

    public static event Action? VideoDisplayEvent;

    public static event Action? VideoClickEvent;

    public static event Action? InterstitialCloseEvent;

    public static event Action? InterstitialDisplayEvent;

    public static event Action? InterstitialClickEvent;

    public static event Action? InterstitialFailEvent;

    public static event Action? InitializationStartEvent;

    public static event Action<IReadOnlyDictionary<string, string>>? ReceivedConversionData;

    public static event Action? BannerDisplayEvent;

    public static event Action? BackFromBackgroundEvent;

    /// <summary>Exists for other platforms; never raised here.</summary>
#pragma warning disable CS0067, CS0414 // kept for the other platforms' callers
    public static event Action? LoginInGCSuccessfullEvent;
#pragma warning restore CS0067, CS0414

    /// <summary>Exists for other platforms; never raised here.</summary>
#pragma warning disable CS0067, CS0414 // kept for the other platforms' callers
    public static event Action? LoginInGCFailEvent;
#pragma warning restore CS0067, CS0414

    /// <summary>Exists for other platforms; never raised here.</summary>
#pragma warning disable CS0067, CS0414 // kept for the other platforms' callers
    public static event Action? LoggedOutGC;
#pragma warning restore CS0067, CS0414

    public static event Action? FbInitComplete;

    /// <summary>The live SDK, started on first use; none once the SDK object was destroyed.</summary>
    public static BLSDK? Instance
    {
        get
        {
            if (wasDestroyed)
            {
                return null;
            }

            if (!IsLive(instance))
            {
                StartBLSDK();
            }

            return IsLive(instance) ? instance : null;
        }
    }

    /// <summary>True once the ad start has begun.</summary>
    public static bool InitializationComplete => initializationComplete;

    /// <summary>Builds the SDK once (later calls do nothing). Main thread.</summary>
    public static void StartBLSDK()
    {
        if (wasDestroyed || IsLive(instance))
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        var node = runtime.CreateNode(ObjectName, runtime.PersistentScene);
        instance = node.AddComponent<BLSDK>();
        instance.Build();
    }

    /// <summary>Forgets the SDK of an earlier world (statics outlive a runtime). World builders call it.</summary>
    public static void ResetStatics()
    {
        wasDestroyed = false;
        instance = null;
        initializationComplete = false;
        VideoSuccessEvent = VideoFailEvent = VideoCancelEvent = VideoDisplayEvent = VideoClickEvent = null;
        InterstitialCloseEvent = InterstitialDisplayEvent = InterstitialClickEvent = InterstitialFailEvent = null;
        InitializationStartEvent = BannerDisplayEvent = BackFromBackgroundEvent = FbInitComplete = null;
        LoginInGCSuccessfullEvent = LoginInGCFailEvent = LoggedOutGC = null;
        ReceivedConversionData = null;
        BannerMechanism.Reset();
        HouseAds.Reset();
        ConversionReporter.Instance = null;
        WhitelistMechanism.instance = null;
        TesterGUI.Instance = null;
        ConfigurationText = ReadConfigurationResource;
    }

    /// <summary>When the object is destroyed the SDK is gone for the rest of the run.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            wasDestroyed = true;
        }

        Node.Runtime.PauseChanged -= OnApplicationPause;
        global::Core.InitializationSucceeded -= OnCoreInitialization;
        global::Core.WillDeinitialize -= OnCoreDeinitialization;
        while (consentSubscriptions > 0)
        {
            RemoveConsentSubscription();
        }
    }

    private static bool IsLive(BLSDK? sdk) =>
        sdk is { IsDestroyed: false } && !sdk.Node.IsDestroyed && ReferenceEquals(sdk.Node.Runtime, EngineRuntime.Current);

    private T AddChild<T>(string name)
        where T : Component, new() => new SceneNode(name, Node).AddComponent<T>();

    private void Build()
    {
        Node.MarkPersistent();
        LoadConfiguration();

        if (GetLocalParameter("BL_MidCore").ToUpperInvariant() == "TRUE")
        {
            _ = new MidCoreConversionReporter();
        }
        else
        {
            _ = new ConversionReporter();
        }

        interstitialMechanism = AddChild<InterstitialMechanism>(nameof(InterstitialMechanism));
        interstitialMechanism.Initialize();
        rewardedMechanism = AddChild<RewardedMechanism>(nameof(RewardedMechanism));
        rewardedMechanism.Initialize();

        if (SavedSettings.GetInt(FirstSessionKey, 1) == 1)
        {
            isFirstSession = true;
            SavedSettings.SetInt(FirstSessionKey, 0);
        }

        consentService = global::Core.GetService<IConsentService>();
        if (consentService is null)
        {
            EngineLog.Info("BLSDK: there is no consent service yet. Attribution and ads wait for the user's consent and cannot start without it.");
        }

        AddConsentSubscription();

        whitelistMechanism = AddChild<WhitelistMechanism>(nameof(WhitelistMechanism));
        WhitelistMechanism.instance = whitelistMechanism;
        deviceRegionMechanism = AddChild<DeviceRegionMechanism>(nameof(DeviceRegionMechanism));
        analyticsTracker = AddChild<AnalyticsTracker>(nameof(AnalyticsTracker));

        CheckAndInitProviders();

        if (global::Core.IsInitialized)
        {
            OnCoreInitialization();
        }

        global::Core.InitializationSucceeded += OnCoreInitialization;
        global::Core.WillDeinitialize += OnCoreDeinitialization;
        Node.Runtime.PauseChanged += OnApplicationPause;
        InitTesterGUI();
    }

    private ConsentStatus Status(ConsentType type) => consentService?.GetConsentStatus(type) ?? ConsentStatus.Unknown;

    private void AddConsentSubscription()
    {
        if (consentService is not null)
        {
            consentService.ConsentStatusChanged += OnConsentStatusChanged;
            consentSubscriptions++;
        }
    }

    private void RemoveConsentSubscription()
    {
        if (consentService is not null && consentSubscriptions > 0)
        {
            consentService.ConsentStatusChanged -= OnConsentStatusChanged;
            consentSubscriptions--;
        }
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        // The attribution SDK keeps measuring with the consent the user gives now, not the one of its start.
        if (type == ConsentType.Analytics && appsFlyer is not null && status != ConsentStatus.Unknown)
        {
            appsFlyer.ChangeConsent(status == ConsentStatus.Granted);
        }

        CheckAndInitProviders();
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            isPaused = true;
            return;
        }

        if (isPaused)
        {
            isPaused = false;
            BackFromBackgroundEvent?.Invoke();
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
