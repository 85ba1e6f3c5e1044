/*
 * Checks when the SDK starts attribution and ads, and what a start sets up. Each test builds an
 * SdkWorld, puts consent and remote answers in place, calls BLSDK.StartBLSDK or reads
 * BLSDK.Instance, and steps the host's clock. Start times come from InitializationStartEvent, and
 * the number of vendor calls from the journals of the simulated SDKs. Handlers must be attached
 * before the start, because ads may begin at second zero.
 */
using Xunit;
using Gloamery.Engine.Storage;
using Maltrove.Privacy;
using Velmora.Brightloop;

namespace Gloamery.Tests.Ads;

public sealed class SdkStartupTests
{
    /// <summary>
    /// The last value is the second at which ads should start, null meaning never. The remote load
    /// ends at 0 when loaded, 0.5 when failed and 2 when late, and the deeplink wait of 1.5 is
    /// added after that: failed gives 0.5 + 1.5 = 2 and late gives 2 + 1.5 = 3.5. Denied rows keep
    /// the same times, since consent only has to be decided.
    /// </summary>
    public static TheoryData<ConsentStatus, string, bool, double?> Orders() => new()
    {
        { ConsentStatus.Unknown, "loaded", false, null },
        { ConsentStatus.Unknown, "failed", true, null },
        { ConsentStatus.Unknown, "late", false, null },
        { ConsentStatus.Granted, "loaded", false, 0 },
        { ConsentStatus.Granted, "failed", false, 0.5 },
        { ConsentStatus.Granted, "late", false, 2 },
        { ConsentStatus.Granted, "loaded", true, 1.5 },
        { ConsentStatus.Granted, "failed", true, 2 },
        { ConsentStatus.Granted, "late", true, 3.5 },
        { ConsentStatus.Denied, "loaded", false, 0 },
        { ConsentStatus.Denied, "failed", false, 0.5 },
        { ConsentStatus.Denied, "late", true, 3.5 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Attribution_starts_once_consent_is_decided_and_ads_after_it_the_remote_load_and_the_first_session_wait(
        ConsentStatus consent, string remote, bool deeplinkWait, double? adsAt)
    {
        using var w = new SdkWorld(new Dictionary<string, string?>
        {
            ["initialize_after_remote_config"] = "TRUE",
            ["wait_for_deeplink"] = deeplinkWait ? "TRUE" : "FALSE",
            ["deeplink_wait_time"] = "1.5",
        });
        w.Preset(consent);
        var adStarts = new List<double>();
        BLSDK.InitializationStartEvent += () => adStarts.Add(w.Now);
        if (remote == "loaded")
        {
            w.Remote.Succeed(("KEY", "value"));
        }

        var start = w.Now;
        BLSDK.StartBLSDK();
        for (var i = 0; i < 3; i++)
        {
            // Gate runs before the remote answer must not start anything twice.
            w.Consent.Decide(ConsentType.Profiling, ConsentStatus.Granted);
        }

        w.Host.StepSeconds(0.5);
        if (remote == "failed")
        {
            w.Remote.Fail();
        }

        // Brings the clock to second 2, which is where a late remote answer lands.
        w.Host.StepSeconds(1.5);
        if (remote == "late")
        {
            w.Remote.Succeed(("KEY", "value"));
        }

        // Runs on to second 6, well past the latest expected start at 3.5, so the null rows and
        // the single-start checks also cover late starts.
        w.Host.StepSeconds(4);

        var attribution = w.Attribution.Journal.ReadAll().Where(l => (string?)l["call"] == "initialize").ToList();
        var mediation = w.Network.Journal.ReadAll().Where(l => (string?)l["call"] == "initializeSdk").ToList();
        // Checked ahead of the early return because banners and the social SDK must be up even
        // while consent is undecided.
        Assert.NotNull(BannerMechanism.Instance);
        Assert.True(w.Social.IsInitialized);
        if (adsAt is null)
        {
            Assert.Empty(attribution);
            Assert.Empty(adStarts);
            Assert.Empty(mediation);
            return;
        }

        Assert.Single(attribution);
        Assert.Equal(consent == ConsentStatus.Granted, w.Attribution.HasConsent);
        var at = Assert.Single(adStarts) - start;
        // The small margin below allows for floating-point error, the larger one above for a start
        // that falls on the next stepped frame.
        Assert.InRange(at, adsAt.Value - 1e-6, adsAt.Value + 0.05);
        Assert.Single(mediation);
        Assert.Equal(consent == ConsentStatus.Granted, w.Network.HasUserConsent);
        // The two flags are opposites: a denied consent must reach the network as no user consent
        // and as do not sell.
        Assert.Equal(consent != ConsentStatus.Granted, w.Network.DoNotSell);
    }

    [Fact]
    public void Consent_decided_later_starts_attribution_then_ads_and_a_later_change_restarts_nothing()
    {
        using var w = new SdkWorld();
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(1);
        Assert.False(BLSDK.InitializationComplete);

        w.Decide(ConsentStatus.Granted, ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.AdvertisingIdentifier);
        w.Host.StepSeconds(1);
        Assert.True(BLSDK.InitializationComplete);
        Assert.True(w.Social.AdvertiserTrackingEnabled);
        Assert.Equal([], w.Social.DataProcessingOptions);

        // The new status has to reach the running SDKs as changed flags.
        w.Decide(ConsentStatus.Denied, ConsentType.AdvertisingIdentifier, ConsentType.Analytics);
        w.Host.StepSeconds(1);
        Assert.False(w.Social.AdvertiserTrackingEnabled);
        Assert.False(w.Attribution.HasConsent);
        // The journals cover the whole run, so one entry for each call shows that the later denial
        // updated flags without starting anything again.
        Assert.Single(w.Attribution.Journal.ReadAll(), l => (string?)l["call"] == "start");
        Assert.Single(w.Network.Journal.ReadAll(), l => (string?)l["call"] == "initializeSdk");
        Assert.Single(w.Social.Journal.ReadAll(), l => (string?)l["call"] == "init");
    }

    [Fact]
    public void A_later_session_with_the_deeplink_wait_has_no_delay_but_waits_for_the_conversion_data()
    {
        var data = Path.Combine(Path.GetTempPath(), "gloamery-sdk-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var local = new Dictionary<string, string?> { ["wait_for_deeplink"] = "TRUE", ["deeplink_wait_time"] = "3" };
            using (var first = new SdkWorld(local, dataDirectory: data))
            {
                BLSDK.StartBLSDK();
                first.Host.Step();
                Assert.True(BLSDK.Instance!.isFirstSession);
                // Passing 1 as the fallback separates a saved 0 from a missing key, which would
                // give 1.
                Assert.Equal(0, SavedSettings.GetInt(BLSDK.FirstSessionKey, 1));
                first.World.SavedOnDisk();
            }

            // 700 ms replaces the usual 200 ms latency. With the configured wait at 3 seconds, a
            // start near 0.7 can only come from the conversion data.
            using var later = new SdkWorld(local, new Dictionary<string, string> { ["attribution.latencyMs"] = "700" }, dataDirectory: data);
            later.Preset(ConsentStatus.Granted);
            // If the event never fires, the difference below is negative and the range check
            // fails.
            var adStart = -1.0;
            BLSDK.InitializationStartEvent += () => adStart = later.Now;
            var start = later.Now;
            BLSDK.StartBLSDK();
            Assert.False(BLSDK.Instance!.isFirstSession);
            later.Host.StepSeconds(2);
            Assert.InRange(adStart - start, 0.7 - 1e-6, 0.75);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_framework_start_sets_the_version_keys_and_asks_for_a_fetch_once_remote_configuration_is_up()
    {
        using var w = new SdkWorld();
        BLSDK.StartBLSDK();
        // Starting alone must not fetch; the request comes only after the remote service reports
        // itself initialized.
        Assert.Equal(0, w.Remote.FetchRequests);
        w.Remote.AnswerInitialized();
        Assert.Equal(1, w.Remote.FetchRequests);

        Assert.Equal(("BLSDK Version", (object)"1.39.0"), w.Crashes.Keys[0]);
        // The fake keeps keys in the order they were set, so this pins the order as well: the SDK
        // version first, then the modules as their table lists them.
        Assert.Equal(BLCoreModules.Modules.Select(m => (m.Key, (object)m.Value)), w.Crashes.Keys.Skip(1));
        Assert.Equal("1.5.8.0", BLCoreModules.VersionOf("decoreator_cross_promotion"));
    }

    [Fact]
    public void Instance_builds_the_sdk_once_and_answers_none_after_its_object_is_destroyed()
    {
        using var w = new SdkWorld();
        // This first read already builds the SDK, so the StartBLSDK call after it must reuse the
        // object and not add a second one.
        var sdk = BLSDK.Instance;
        BLSDK.StartBLSDK();
        Assert.Same(sdk, BLSDK.Instance);
        Assert.Single(Gloamery.Engine.SceneNode.FindAllNamed(BLSDK.ObjectName));
        Assert.NotNull(sdk!.Node.FindChild("InterstitialMechanism"));
        Assert.NotNull(sdk.Node.FindChild("AnalyticsTracker"));

        Gloamery.Engine.SceneNode.Destroy(sdk.Node);
        // A frame is stepped before the checks so that the destruction has taken effect.
        w.Host.Step();
        Assert.Null(BLSDK.Instance);
        Assert.Empty(Gloamery.Engine.SceneNode.FindAllNamed(BLSDK.ObjectName));
        // With the object gone, the static calls must answer with false or an empty string instead
        // of throwing or building a new SDK.
        Assert.False(BLSDK.IsRewardedReady("x", true));
        Assert.Equal(string.Empty, BLSDK.GetAppId());
    }
}
