using System.Collections;
using Gloamery.Engine;
using Gloamery.Platform.Ads;
using Maltrove.Firebase;
using Velmora.Brightloop;

namespace Tarnwey;

/// <summary>
/// The game's one door to advertisements: rewarded videos, interstitials and the banner, asked for
/// by placement name with continuations. It starts the ad SDK when its object is created, paces
/// interstitials by the remote rules, and holds one named pause of the game (game time and audio)
/// while a fullscreen ad is pending; the time scale in force before the ad comes back with the last
/// continuation. Every request ends in exactly one of its continuations: when the SDK reports the
/// ad's outcome, at once when no ad can or may be shown, or — when the SDK reports nothing while no
/// ad is on screen for <see cref="outcomeGuardSeconds"/> of real time after the ad left the screen,
/// or for <see cref="displayGuardSeconds"/> before any ad came on screen — as failed, with an error
/// logged; the SDK then gives the show up and loads the next ad (a later outcome of that show is
/// dropped). Persistent singleton; main thread.
/// <para>The members are virtual so tests can stand a scripted manager in its place.</para>
/// </summary>
public class AdManager : Component
{
    /// <summary>The pause the manager holds while a fullscreen ad is pending.</summary>
    public const string PauseName = "FullscreenAd";

    public static AdManager? Instance;

    /// <summary>Real-time seconds a pending show whose ad was on screen may go, after its hiding, without an outcome.</summary>
    public float outcomeGuardSeconds = 30f;

    /// <summary>Real-time seconds a pending show may wait for its ad to come on screen: a show the SDK lost ends soon.</summary>
    public float displayGuardSeconds = 5f;

    private Action? _rewardedFinishedAction;
    private Action? _rewardedSkippedAction;
    private Action? _rewardedFailedAction;
    private Action? _interstitialCloseAction;
    private Action? _interstitialFailedAction;
    private float _interstitialTime;
    private int _interstitialFrequency;
    private int _firstIntCount = 1;
    private bool rewardedPending;
    private bool interstitialPending;
    private double guardSeconds;
    private bool shownOnScreen;
    private bool connected;
    private IFirebaseRemoteConfigService? remoteConfig;

    /// <summary>A rewarded ad is pending (shown, its outcome not yet in).</summary>
    public bool IsRewardedPending => rewardedPending;

    /// <summary>An interstitial is pending.</summary>
    public bool IsInterstitialPending => interstitialPending;

    /// <summary>
    /// Asks for a rewarded video for <paramref name="placementName"/>. Exactly one continuation runs:
    /// <paramref name="finishedAction"/> when it was watched to the reward, <paramref name="skippedAction"/>
    /// when it was closed early, <paramref name="failedAction"/> when none could be shown (at once when
    /// none is ready). Any continuation may be null. A request while a rewarded ad is pending joins it.
    /// </summary>
    public virtual void ShowRewarded(string placementName, Action? finishedAction, Action? skippedAction, Action? failedAction)
    {
        ArgumentNullException.ThrowIfNull(placementName);
        if (!BLSDK.IsRewardedReady(placementName, false))
        {
            Run(failedAction, "rewarded failed");
            return;
        }

        _rewardedFinishedAction += finishedAction;
        _rewardedSkippedAction += skippedAction;
        _rewardedFailedAction += failedAction;
        var joined = rewardedPending;
        rewardedPending = true;
        HoldPause();
        if (!joined)
        {
            ShowSafely(() => BLSDK.ShowRewarded(placementName), OnVideoFail, placementName);
        }

        if (RemoteData.RV_RESET_INT_QUE)
        {
            InterstitialTimeReset();
            _interstitialFrequency = 0;
        }
    }

    /// <summary>
    /// Asks for an interstitial for <paramref name="placementName"/>. <paramref name="closeAction"/> runs
    /// when it closed or when the pacing rules hold it back; <paramref name="failedAction"/> when none
    /// is ready, the request is not yet allowed (review prompt not yet requested, global level below 2),
    /// or the ad failed. A request while an interstitial is pending joins it.
    /// </summary>
    public virtual void ShowInterstitial(string placementName, Action? closeAction, Action? failedAction)
    {
        ArgumentNullException.ThrowIfNull(placementName);
        if (!BLSDK.IsInterstitialReady(placementName) || !DataManager.IsRateMeSend || DataManager.CurrentLevel < 2)
        {
            Run(failedAction, "interstitial failed");
            return;
        }

        if (RemoteData.INTERSTITIALS_ACTIVE && CheckInterstitial())
        {
            if (_firstIntCount >= RemoteData.SHOW_FIRST_INT_AT_PLACEMENT)
            {
                _interstitialCloseAction += closeAction;
                _interstitialFailedAction += failedAction;
                var joined = interstitialPending;
                interstitialPending = true;
                HoldPause();
                if (!joined)
                {
                    ShowSafely(() => BLSDK.ShowInterstitial(placementName), OnInterstitialFail, placementName);
                }

                return;
            }

            _firstIntCount++;
        }

        Run(closeAction, "interstitial closed");
    }

    /// <summary>Shows the banner when remote configuration allows it (after a short wait when the SDK's banner keeper is not there yet).</summary>
    public virtual void ShowBanner()
    {
        if (Node.ActiveInHierarchy)
        {
            StartRoutine(ShowBannerRoutine());
        }
    }

    /// <summary>Hides the banner.</summary>
    public virtual void HideBanner() => BLSDK.HideBanner();

    /// <summary>The next interstitial passes the time rule only after the remote time interval of game time.</summary>
    public void InterstitialTimeReset() => _interstitialTime = GameClock.Time + RemoteData.INTERSTITIAL_AD_TIME_INTERVAL;

    /// <summary>The first-interstitial rule: true once enough requests passed the pacing rule, else counts this one.</summary>
    public bool CheckFirstSession()
    {
        if (_firstIntCount >= RemoteData.SHOW_FIRST_INT_AT_PLACEMENT)
        {
            return true;
        }

        _firstIntCount++;
        return false;
    }

    /// <summary>
    /// Asks for a rewarded ad through the live manager; with none in the scene the request fails at
    /// once, so a screen never waits for an outcome that cannot come.
    /// </summary>
    public static void RequestRewarded(string placementName, Action? finished, Action? skipped, Action? failed)
    {
        if (Instance is { IsDestroyed: false } ads)
        {
            ads.ShowRewarded(placementName, finished, skipped, failed);
            return;
        }

        EngineLog.Warning($"No ad manager: the rewarded ad for '{placementName}' fails at once.");
        failed?.Invoke();
    }

    /// <summary>Asks for an interstitial through the live manager; with none in the scene it fails at once.</summary>
    public static void RequestInterstitial(string placementName, Action? closed, Action? failed)
    {
        if (Instance is { IsDestroyed: false } ads)
        {
            ads.ShowInterstitial(placementName, closed, failed);
            return;
        }

        EngineLog.Warning($"No ad manager: the interstitial for '{placementName}' fails at once.");
        failed?.Invoke();
    }

    /// <summary>
    /// Connects the manager to the ad SDK: follows its outcome events, starts it and the game-analytics
    /// SDK. Runs once from the wake of the instance that holds the place; a scripted stand-in for tests
    /// may leave it out.
    /// </summary>
    protected virtual void ConnectSdk()
    {
        BLSDK.VideoSuccessEvent += OnVideoSuccess;
        BLSDK.VideoFailEvent += OnVideoFail;
        BLSDK.VideoCancelEvent += OnVideoCancel;
        BLSDK.InterstitialCloseEvent += OnInterstitialClose;
        BLSDK.InterstitialFailEvent += OnInterstitialFail;
        connected = true;
        BLSDK.StartBLSDK();
        if (Node.Runtime.TryGetModule<VendorSdks>(out var vendors) && vendors!.GameAnalytics is { } gameAnalytics)
        {
            gameAnalytics.Initialize();
        }
    }

    /// <summary>When woken: the first instance stays for the whole run and starts the SDK; a later one removes itself.</summary>
    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Component))
        {
            return;
        }

        Node.MarkPersistent();
        ConnectSdk();
    }

    /// <summary>Before the first frame: the banner once the SDK's ad start has begun, and again after every successful remote load.</summary>
    protected override void OnStart()
    {
        if (!ReferenceEquals(Instance, this) || !connected)
        {
            return;
        }

        if (BLSDK.InitializationComplete)
        {
            ShowBanner();
        }
        else
        {
            BLSDK.InitializationStartEvent += OnSdkAdStart;
        }

        FollowRemoteLoads();
    }

    /// <summary>Every frame, in real time: the guard of a pending show that has no ad on screen.</summary>
    protected override void OnUpdate()
    {
        if (!rewardedPending && !interstitialPending)
        {
            guardSeconds = 0;
            shownOnScreen = false;
            return;
        }

        if (BLSDK.IsFullscreenAdOnScreen())
        {
            guardSeconds = 0;
            shownOnScreen = true;
            return;
        }

        guardSeconds += Node.Runtime.Clock.LimitDeltaTime;
        var limit = shownOnScreen ? outcomeGuardSeconds : displayGuardSeconds;
        if (guardSeconds <= limit)
        {
            return;
        }

        EngineLog.Error(shownOnScreen
            ? $"AdManager: the ad SDK reported no outcome for {limit} s after the ad left the screen; the show ends as failed and the game goes on."
            : $"AdManager: no ad came on screen within {limit} s of the show; the show ends as failed and the game goes on.");
        guardSeconds = 0;
        shownOnScreen = false;

        // The SDK is told first, so a continuation that asks for the next ad finds one loading, not a lost show.
        var rewarded = rewardedPending;
        var interstitial = interstitialPending;
        if (rewarded)
        {
            BLSDK.AbandonShow(AdType.rewarded);
        }

        if (interstitial)
        {
            BLSDK.AbandonShow(AdType.interstitial);
        }

        if (rewarded)
        {
            OnVideoFail();
        }

        if (interstitial)
        {
            OnInterstitialFail();
        }

        // The SDK never told its banner keeper either; the banner comes back as after any outcome.
        BannerMechanism.Instance?.AfterFullscreenAd();
    }

    /// <summary>The game never stays stopped behind a manager that is gone.</summary>
    protected override void OnDestroy()
    {
        if (connected)
        {
            BLSDK.VideoSuccessEvent -= OnVideoSuccess;
            BLSDK.VideoFailEvent -= OnVideoFail;
            BLSDK.VideoCancelEvent -= OnVideoCancel;
            BLSDK.InterstitialCloseEvent -= OnInterstitialClose;
            BLSDK.InterstitialFailEvent -= OnInterstitialFail;
            BLSDK.InitializationStartEvent -= OnSdkAdStart;
        }

        if (remoteConfig is not null)
        {
            remoteConfig.RemoteConfigLoadingSucceeded -= OnRemoteConfigLoaded;
        }

        Node.Runtime.Pauses.Release(PauseName);
    }

    private static void Run(Action? continuation, string what)
    {
        if (continuation is null)
        {
            return;
        }

        // Each combined request gets its continuation even when an earlier one throws.
        foreach (var single in continuation.GetInvocationList().Cast<Action>())
        {
            try
            {
                single();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"AdManager: a continuation ({what}) failed");
            }
        }
    }

    /// <summary>Pacing (counted before anything else): the time rule, the frequency rule and their dependency.</summary>
    private bool CheckInterstitial()
    {
        _interstitialFrequency++;
        var dependency = (RemoteData.INTERSTITIAL_AD_INTERVAL_DEPENDENCY ?? string.Empty).Trim().ToUpperInvariant();
        var timeRule = GameClock.Time >= _interstitialTime;
        var frequency = RemoteData.INTERSTITIAL_AD_FREQUENCY_INTERVAL;
        var frequencyRule = frequency < 1 || _interstitialFrequency % frequency == 0;
        return dependency switch
        {
            "OR" => timeRule || frequencyRule,
            "AND" => timeRule && frequencyRule,
            _ => false,
        };
    }

    private void ShowSafely(Action show, Action fail, string placement)
    {
        try
        {
            show();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"AdManager: showing the ad for '{placement}' failed; the request ends as failed");
            fail();
        }
    }

    private void HoldPause() => Node.Runtime.Pauses.Take(PauseName, stopAudio: true);

    private void ReleasePauseWhenIdle()
    {
        if (!rewardedPending && !interstitialPending)
        {
            // The guard starts afresh here, not at the next frame: a continuation may ask for the
            // next ad at once, and that show must not inherit this one's time or on-screen state.
            guardSeconds = 0;
            shownOnScreen = false;
            Node.Runtime.Pauses.Release(PauseName);
        }
    }

    private void OnVideoSuccess() => EndRewarded(_rewardedFinishedAction, "rewarded finished");

    private void OnVideoFail() => EndRewarded(_rewardedFailedAction, "rewarded failed");

    private void OnVideoCancel() => EndRewarded(_rewardedSkippedAction, "rewarded skipped");

    private void EndRewarded(Action? continuation, string what)
    {
        if (!rewardedPending)
        {
            EngineLog.Warning($"AdManager: an outcome ({what}) arrived with no rewarded ad pending; it is dropped.");
            return;
        }

        rewardedPending = false;
        _rewardedFinishedAction = _rewardedSkippedAction = _rewardedFailedAction = null;
        ReleasePauseWhenIdle();
        Run(continuation, what);
    }

    private void OnInterstitialClose() => EndInterstitial(_interstitialCloseAction, "interstitial closed");

    private void OnInterstitialFail() => EndInterstitial(_interstitialFailedAction, "interstitial failed");

    private void EndInterstitial(Action? continuation, string what)
    {
        if (!interstitialPending)
        {
            EngineLog.Warning($"AdManager: an outcome ({what}) arrived with no interstitial pending; it is dropped.");
            return;
        }

        interstitialPending = false;
        InterstitialTimeReset();
        _interstitialFrequency = 0;
        _interstitialCloseAction = _interstitialFailedAction = null;
        ReleasePauseWhenIdle();
        Run(continuation, what);
    }

    private void OnSdkAdStart()
    {
        BLSDK.InitializationStartEvent -= OnSdkAdStart;
        if (!IsDestroyed && Node.ActiveInHierarchy)
        {
            StartRoutine(BannerAtEndOfFrame());
        }
    }

    private IEnumerator BannerAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        ShowBanner();
    }

    private IEnumerator ShowBannerRoutine()
    {
        if (BannerMechanism.Instance is null)
        {
            yield return new WaitSeconds(3f);
        }

        if (RemoteData.BANNERS_ACTIVE)
        {
            BLSDK.ShowBanner();
        }
    }

    // The banner switch is read again after every successful remote load, so a banner switched on
    // remotely appears without a restart.
    private void FollowRemoteLoads()
    {
        remoteConfig = global::Core.GetService<IFirebaseRemoteConfigService>();
        if (remoteConfig is not null)
        {
            remoteConfig.RemoteConfigLoadingSucceeded += OnRemoteConfigLoaded;
        }
    }

    private void OnRemoteConfigLoaded(IReadOnlyDictionary<string, string> values)
    {
        if (BLSDK.InitializationComplete && !IsDestroyed)
        {
            ShowBanner();
        }
    }
}
