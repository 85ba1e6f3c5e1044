/*
 * Runs the analytics bridge against a recording device library and compares the calls it received,
 * as text and in order. Each test starts a container through BridgeFixture and reaches the service
 * through the global Core. Device.Analytics also holds the start-up calls, while the tests of sent
 * events, ids and consent read AnalyticsSent. The once-only events also depend on saved settings,
 * where a mark keeps an event from being sent again.
 */
using Gloamery.Engine.Storage;
using Maltrove.Firebase;
using Maltrove.Firebase.Android;
using Maltrove.Privacy;
using Xunit;

namespace Maltrove.Tests.Bridges;

public sealed class AnalyticsBridgeTests
{
    [Fact]
    public void Start_up_sets_the_listener_and_asks_for_the_instance_id_whose_answer_may_come_from_any_thread()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseService>()!;
        Assert.Equal(["getInstance()", "setEngineProxyListener(listener)", "getAppInstanceId()"], f.Device.Analytics);
        Assert.Equal(string.Empty, service.AppInstanceId);

        // FromWorker joins its thread, and no frame is stepped before the next check, so the id
        // must be stored by the callback itself and not queued for the main thread.
        BridgeFixture.FromWorker(() => f.Device.AnalyticsListener!.Invoke("AppInstanceIdReceived", "abc123"));
        Assert.Equal("abc123", service.AppInstanceId);
    }

    [Fact]
    public void Parameters_of_the_six_value_kinds_are_packed_and_others_are_left_out()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseService>()!;
        // The list, the null and the decimal are left out one by one: the event still goes with
        // the six other values, in the order of the dictionary. An event without a map and one
        // with a null map are both sent without braces.
        service.LogEvent("sample", new Dictionary<string, object?>
        {
            ["text"] = "E01",
            ["int"] = 4,
            ["long"] = 5_000_000_000L,
            ["bool"] = true,
            ["single"] = 0.5f,
            ["double"] = 0.25,
            ["list"] = new List<int> { 1, 2 },
            ["none"] = null,
            ["decimal"] = 1.5m,
        });
        service.LogEvent("plain");
        service.LogEvent("no_map", null);

        Assert.Equal(
            ["logEvent(sample, {text=E01, int=4, long=5000000000, bool=True, single=0.5, double=0.25})", "logEvent(plain)", "logEvent(no_map)"],
            f.Device.AnalyticsSent);
    }

    [Fact]
    public void The_user_id_and_user_properties_go_to_their_library_calls()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseService>()!;
        service.SetUserId("player-7");
        service.SetUserPropertyString("ad_network", "test");
        service.SetConsent(false);
        Assert.Equal(["setUserId(player-7)", "setUserProperty(ad_network, test)", "setConsent(False)"], f.Device.AnalyticsSent);
    }

    [Fact]
    public void An_event_sent_once_goes_out_a_single_time_and_is_marked_only_once_it_went()
    {
        // Consent is granted from the start, so the first call is marked at once and the second
        // finds the mark.
        using var f = new BridgeFixture(ConsentStatus.Granted);
        var service = global::Core.GetService<IFirebaseService>()!;
        service.LogEventOnce("tutorial_done");
        service.LogEventOnce("tutorial_done");
        Assert.Equal(["setConsent(True)", "logEvent(tutorial_done)"], f.Device.AnalyticsSent);
        Assert.Equal(1, SavedSettings.GetInt("event_tutorial_done_tracked"));

        // A stopped service has nowhere to send: the mark stays unset, so the event still goes later.
        global::Core.ShutDown(false);
        // Two calls reach the stopped service, yet only one warning is expected for both.
        service.LogEventOnce("late");
        service.LogEvent("dropped");
        Assert.False(SavedSettings.HasKey(AndroidFirebaseService.TrackedKey("late")));
        Assert.Single(f.Core.Warnings, w => w.Contains("before the service started", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first event reaches the library before the decision in both rows. Granted marks it, so
    /// the later request sends nothing more. Denied leaves it unmarked, so the later request is
    /// sent again after setConsent(False).
    /// </summary>
    public static TheoryData<ConsentStatus, bool, string> HeldCases => new()
    {
        // the decision while the event is held, whether it is marked then, what the library was sent
        { ConsentStatus.Granted, true, "logEvent(no_tablet) setConsent(True)" },
        { ConsentStatus.Denied, false, "logEvent(no_tablet) setConsent(False) logEvent(no_tablet)" },
    };

    [Theory]
    [MemberData(nameof(HeldCases))]
    public void An_event_sent_once_while_consent_is_undecided_is_marked_only_when_collection_is_switched_on(ConsentStatus decision, bool marked, string sent)
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseService>()!;
        var delivered = 0;
        service.LogEventOnce("no_tablet");
        // Asked for again while undecided, the event isn't sent a second time: both expected texts
        // have a single logEvent before setConsent.
        service.LogEventOnce("no_tablet");
        service.WhenDelivered(() => delivered++);
        Assert.False(SavedSettings.HasKey(AndroidFirebaseService.TrackedKey("no_tablet")));
        Assert.Equal(0, delivered);

        f.Consent.Decide(ConsentType.Analytics, decision);
        Assert.Equal(marked, SavedSettings.HasKey(AndroidFirebaseService.TrackedKey("no_tablet")));
        Assert.Equal(marked ? 1 : 0, delivered);

        // Dropped by a switched-off library, the event may be asked for again; delivered, never.
        service.LogEventOnce("no_tablet");
        Assert.Equal(sent, string.Join(" ", f.Device.AnalyticsSent));
    }
}
