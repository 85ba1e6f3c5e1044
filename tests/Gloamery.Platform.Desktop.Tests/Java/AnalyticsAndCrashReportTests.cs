using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Tests;

public sealed class AnalyticsAndCrashReportTests
{
    [Fact]
    public void Events_wait_for_consent_land_in_order_once_granted_and_stop_when_withdrawn()
    {
        using var s = new StandInScratch();
        var analytics = new JavaClass(DesktopAnalytics.JavaClassName);
        var journal = s.Libraries.Analytics.Journal;

        analytics.CallStatic("setUserId", "player-7");
        analytics.CallStatic("logEvent", "before_consent");
        Assert.Empty(journal.ReadAll());
        // Only the event is held. The user id does not add to the count, yet it is kept, as the
        // player-7 check on a later event shows.
        Assert.Equal(1, s.Libraries.Analytics.HeldCount);

        analytics.CallStatic("setConsent", true);
        var bundle = new JavaObject("android.os.Bundle");
        bundle.Call("putString", "episode", "E01");
        bundle.Call("putInt", "level", 3);
        bundle.Call("putDouble", "revenue", 0.25);
        analytics.CallStatic("logEvent", "level_start", bundle);
        analytics.CallStatic("setUserProperty", "ad_network", "test");
        // Withdrawing consent leaves written records in place. The event logged after it is
        // neither journaled nor held, so HeldCount ends at 0.
        analytics.CallStatic("setConsent", false);
        analytics.CallStatic("logEvent", "after_withdrawal");

        var records = journal.ReadAll();
        // The held event comes first, so the grant must write it out before it accepts newer ones.
        // The checks below rely on this order, with level_start at index 1.
        Assert.Equal(["event:before_consent", "event:level_start", "user_property:ad_network"], records.Select(r => (string)r["kind"]! + ":" + (string)r["name"]!));
        Assert.Equal(0, s.Libraries.Analytics.HeldCount);
        var ev = records[1];
        Assert.Equal("player-7", (string)ev["userId"]!);
        Assert.Equal("E01", (string)ev["parameters"]!["episode"]!);
        Assert.Equal(3, (int)ev["parameters"]!["level"]!);
        Assert.Equal(0.25, (double)ev["parameters"]!["revenue"]!);
    }

    [Fact]
    public void Events_held_while_consent_is_undecided_are_dropped_when_it_is_denied()
    {
        using var s = new StandInScratch();
        var analytics = new JavaClass(DesktopAnalytics.JavaClassName);
        analytics.CallStatic("logEvent", "first_open_v2");
        analytics.CallStatic("setConsent", false);
        analytics.CallStatic("logEvent", "while_denied");
        // Zero covers both events: the denial drops the one held so far, and the one logged while
        // denied is not held at all. The later grant therefore brings neither back.
        Assert.Equal(0, s.Libraries.Analytics.HeldCount);

        analytics.CallStatic("setConsent", true);
        analytics.CallStatic("logEvent", "after_grant");
        Assert.Equal(["after_grant"], s.Libraries.Analytics.Journal.ReadAll().Select(r => (string)r["name"]!));
    }

    [Fact]
    public void The_instance_id_is_stable_per_installation_and_a_damaged_file_is_replaced()
    {
        using var s = new StandInScratch();
        var first = s.Libraries.Analytics.ReadOrCreateInstanceId();
        Assert.Equal(first, s.Libraries.Analytics.ReadOrCreateInstanceId());

        // A second run over the same data directory keeps it.
        var again = DesktopJavaLibraries.Install(s.Host.Runtime, s.Data, s.Config, s.Content, StandInSettings.FromValues());
        // The second installation starts with nothing in memory, so an equal id must have come
        // from the data directory.
        Assert.Equal(first, again.Analytics.ReadOrCreateInstanceId());
        again.Dispose();

        File.WriteAllText(Path.Combine(s.Data, DesktopAnalytics.InstanceIdFileName), "not an id");
        // The same instance has already returned its id, so a new one here shows that it reads the
        // file on each call. The replacement is 32 lowercase hex digits.
        var replaced = s.Libraries.Analytics.ReadOrCreateInstanceId();
        Assert.NotEqual(first, replaced);
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.Contains(s.Warnings, w => w.Contains("malformed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_instance_id_answer_reaches_the_listener()
    {
        using var s = new StandInScratch();
        var listener = new RecordingListener(DesktopAnalytics.ListenerInterface);
        var analytics = s.Instance(DesktopAnalytics.JavaClassName);
        analytics.Call("setEngineProxyListener", listener);
        analytics.Call("getAppInstanceId");
        s.Host.Step(5);
        // The listener must get the very id that a direct call returns, and get it once.
        Assert.Equal(["AppInstanceIdReceived:" + s.Libraries.Analytics.ReadOrCreateInstanceId()], listener.Calls);
    }

    [Fact]
    public void Crash_reports_are_kept_only_while_collection_is_on()
    {
        using var s = new StandInScratch();
        var crash = new JavaClass(DesktopCrashReports.JavaClassName);

        // Unlike an analytics event, this key is not held: turning collection on next does not
        // bring it back, and the record list starts with the version key.
        crash.CallStatic("setCustomKey", "early", "dropped");
        crash.CallStatic("setCrashlyticsCollectionEnabled", true);
        crash.CallStatic("setCustomKey", "BLSDK Version", "1.2.3");
        crash.CallStatic("setCustomKey", "count", 4);
        crash.CallStatic("setCustomKey", "ratio", 0.5f);
        crash.CallStatic("setCustomKey", "flag", true);
        crash.CallStatic("logMessage", "hello");
        crash.CallStatic("logException", new InvalidOperationException("boom"));
        crash.CallStatic("setCrashlyticsCollectionEnabled", false);
        crash.CallStatic("logMessage", "dropped too");

        var records = s.Libraries.CrashReports.Journal.ReadAll();
        Assert.Equal(["custom_key", "custom_key", "custom_key", "custom_key", "log", "exception"], records.Select(r => (string)r["kind"]!));
        Assert.Equal("1.2.3", (string)records[0]["value"]!);
        // Values keep their type in the journal, so the number reads back as an int and the flag
        // as a bool, not as text.
        Assert.Equal(4, (int)records[1]["value"]!);
        Assert.True((bool)records[3]["value"]!);
        Assert.Equal("System.InvalidOperationException", (string)records[5]["type"]!);
    }
}
