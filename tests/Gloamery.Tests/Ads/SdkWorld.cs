using System.Security;
using System.Text;
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Platform.Desktop.Ads;
using Gloamery.TestKit;
using Gloamery.Tests.Services;
using Maltrove.Config;
using Maltrove.Privacy;
using Tarnwey;
using Velmora.Brightloop;

namespace Gloamery.Tests.Ads;

/// <summary>
/// A game world with the desktop stand-ins and the framework started over fakes of the consent,
/// remote-configuration, analytics and crash-report services, and the SDK's local configuration given
/// by the test. Stand-in latencies are short; everything runs on the stepped clock.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    public static readonly IReadOnlyDictionary<string, string> DefaultLocal = new Dictionary<string, string>
    {
        ["appId"] = "com.tarnwey.gloamery",
        ["AppLovin_id"] = "test-sdk-key",
        ["applovin_video_id"] = "rewarded-unit",
        ["applovin_interstitial_id"] = "interstitial-unit",
        ["applovin_banner_id"] = "banner-unit",
        ["AppsFlyer_appId"] = "com.tarnwey.gloamery",
        ["AppsFlyer_devKey"] = "test-dev-key",
        ["Facebook_appId"] = "test-social-id",
        ["initialize_after_remote_config"] = "FALSE",
        ["wait_for_deeplink"] = "FALSE",
        [AnalyticsTracker.ProbeUrlKey] = Gloamery.TestKit.Net.LoopbackProbe.Url,
    };

    public static readonly IReadOnlyDictionary<string, string> FastStandIns = new Dictionary<string, string>
    {
        ["ads.initLatencyMs"] = "0",
        ["ads.loadLatencyMs"] = "100",
        ["attribution.latencyMs"] = "200",
        ["social.initLatencyMs"] = "0",
        ["ads.interstitialCloseAfterSeconds"] = "1",
        ["ads.rewardedSeconds"] = "2",
    };

    public SdkWorld(
        IReadOnlyDictionary<string, string?>? local = null,
        IReadOnlyDictionary<string, string>? standIns = null,
        string? dataDirectory = null,
        string? configurationText = null)
    {
        var settings = new Dictionary<string, string>(FastStandIns);
        foreach (var (key, value) in standIns ?? new Dictionary<string, string>())
        {
            settings[key] = value;
        }

        World = new GameTestWorld(dataDirectory, settings, startServices: false);
        var keys = new Dictionary<string, string>(DefaultLocal);
        foreach (var (key, value) in local ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                keys.Remove(key);
            }
            else
            {
                keys[key] = value;
            }
        }

        var plist = configurationText ?? Plist(keys);
        BLSDK.ConfigurationText = () => plist;
        ConfigTools.LoadTextResource = _ => "{}";
        global::Core.UseServiceTypes([typeof(FakeConsentService), typeof(FakeRemoteConfigService), typeof(FakeAnalyticsService), typeof(FakeCrashService), typeof(CrashlyticsManager)]);
        global::Core.Initialize();
    }

    public GameTestWorld World { get; }

    public HeadlessHost Host => World.Host;

    public FakeConsentService Consent => (FakeConsentService)global::Core.GetService<IConsentService>()!;

    public FakeRemoteConfigService Remote => (FakeRemoteConfigService)global::Core.GetService<Maltrove.Firebase.IFirebaseRemoteConfigService>()!;

    public FakeAnalyticsService Analytics => (FakeAnalyticsService)global::Core.GetService<Maltrove.Firebase.IFirebaseService>()!;

    public FakeCrashService Crashes => (FakeCrashService)global::Core.GetService<Maltrove.Firebase.IFirebaseCrashlyticsService>()!;

    public SimulatedAdNetwork Network => World.StandIns.Vendors!.Ads;

    public DesktopAttribution Attribution => World.StandIns.Vendors!.Attribution;

    public DesktopSocialSdk Social => World.StandIns.Vendors!.Social;

    public double Now => Host.Runtime.Clock.UnscaledTime;

    /// <summary>Steps frames until <paramref name="condition"/> holds: a real request (the connectivity probe) travels meanwhile.</summary>
    public void PumpUntil(Func<bool> condition)
    {
        // Real time for answers from the loopback servers; generous, since a loaded machine running
        // the whole suite can keep a thread-pool thread waiting for seconds.
        var deadline = DateTime.UtcNow.AddSeconds(HostWaits.LimitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline)
            {
                throw new TimeoutException($"the condition did not hold within {HostWaits.LimitSeconds} s of real time");
            }

            Host.Step();
            Thread.Sleep(2);
        }
    }

    public IEnumerable<string> Warnings => World.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>Decides the consent of these types (Granted or Denied) before or after start.</summary>
    public void Decide(ConsentStatus status, params ConsentType[] types)
    {
        foreach (var type in types)
        {
            Consent.Decide(type, status);
        }
    }

    /// <summary>Every consent the game asks for decided with <paramref name="status"/> (without announcing it).</summary>
    public void Preset(ConsentStatus status)
    {
        foreach (var type in new[] { ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.AdvertisingIdentifier })
        {
            Consent.SetConsentStatus(type, status);
        }
    }

    /// <summary>Makes the ad manager as the first scene does; it starts the SDK. <paramref name="guardSeconds"/> shortens both of its waits for an outcome.</summary>
    public AdManager CreateAdManager(float? guardSeconds = null)
    {
        var node = Host.Runtime.CreateNode("AdManager", Host.Runtime.ActiveScene);
        var manager = node.AddComponent<AdManager>();
        if (guardSeconds is { } seconds)
        {
            manager.outcomeGuardSeconds = seconds;
            manager.displayGuardSeconds = seconds;
        }

        return manager;
    }

    /// <summary>Steps until both fullscreen units of the simulated network are loaded.</summary>
    public void StepUntilAdsReady(double limitSeconds = 10) =>
        Host.StepUntil(() => BLSDK.IsRewardedReady("any", false) && BLSDK.IsInterstitialReady("any"), limitSeconds);

    public static string Plist(IReadOnlyDictionary<string, string> keys)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\">\n<dict>\n");
        foreach (var (key, value) in keys)
        {
            text.Append("  <key>").Append(SecurityElement.Escape(key)).Append("</key><string>").Append(SecurityElement.Escape(value)).Append("</string>\n");
        }

        return text.Append("</dict>\n</plist>\n").ToString();
    }

    public void Dispose()
    {
        World.Dispose();
        ConfigTools.LoadTextResource = Resources.LoadText;
    }
}
