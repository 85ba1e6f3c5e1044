/*
 * Checks that the analytics and crash-report bridges pass the Analytics consent on to their
 * libraries, at start and at each later decision, and stop doing so after shut-down. The fake
 * consent service raises the decisions, and the recorded library calls are the evidence. Both
 * bridges obey the same consent type, so one table of cases serves both.
 */
using Maltrove.Privacy;
using Xunit;

namespace Maltrove.Tests.Bridges;

public sealed class ConsentFollowingTests
{
    public static TheoryData<string, ConsentStatus, string> Cases
    {
        get
        {
            var data = new TheoryData<string, ConsentStatus, string>();
            foreach (var (library, method) in new[] { ("analytics", "setConsent"), ("crash reports", "setCrashlyticsCollectionEnabled") })
            {
                // At start, then after: advertising granted, analytics granted, denied, granted again.
                data.Add(library, ConsentStatus.Unknown, $"start: | {method}(True) {method}(False) {method}(True)");
                data.Add(library, ConsentStatus.Granted, $"start:{method}(True) | {method}(True) {method}(False) {method}(True)");
                data.Add(library, ConsentStatus.Denied, $"start:{method}(False) | {method}(True) {method}(False) {method}(True)");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_library_follows_the_analytics_consent_from_the_start_and_through_every_later_change(string library, ConsentStatus atStart, string expected)
    {
        using var f = new BridgeFixture(atStart);
        var calls = library == "analytics" ? f.Device.Analytics : f.Device.CrashReports;
        // The prefix setC picks the consent call of either library, and skip cuts off what was
        // recorded before the decisions. The list is live, so the start-up part must be read
        // before the first Decide.
        string Consent(int skip) => string.Join(" ", calls.Skip(skip).Where(c => c.StartsWith("setC", StringComparison.Ordinal)));
        Assert.Equal([true], f.Results);

        var atStartCalls = "start:" + Consent(0);
        var before = calls.Count;
        var consent = f.Consent;
        // Five decisions give three calls: those on advertising and profiling must leave no trace.
        // Granting analytics when it was already granted at start is still passed on.
        consent.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        consent.Decide(ConsentType.Analytics, ConsentStatus.Granted);
        consent.Decide(ConsentType.Profiling, ConsentStatus.Denied);
        consent.Decide(ConsentType.Analytics, ConsentStatus.Denied);
        consent.Decide(ConsentType.Analytics, ConsentStatus.Granted);

        Assert.Equal(expected, atStartCalls + " | " + Consent(before));
    }

    [Fact]
    public void Collection_is_switched_off_before_any_later_service_writes_a_key()
    {
        using var f = new BridgeFixture(ConsentStatus.Denied);
        global::Core.GetService<Firebase.IFirebaseCrashlyticsService>()!.SetCustomKey("BLSDK Version", "1.0");
        // The order is the point: the switch must come before the key, so the bridge has to apply
        // the consent during its own start.
        Assert.Equal(["setCrashlyticsCollectionEnabled(False)", "setCustomKey(BLSDK Version, 1.0)"], f.Device.CrashReports);
    }

    [Fact]
    public void A_stopped_bridge_no_longer_follows_consent()
    {
        using var f = new BridgeFixture();
        // Taken before the shut-down, so that the decision is raised on the very object the
        // bridges had subscribed to.
        var consent = f.Consent;
        global::Core.ShutDown(false);
        consent.Decide(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.DoesNotContain(f.Device.Analytics, c => c.StartsWith("setConsent", StringComparison.Ordinal));
        Assert.Empty(f.Device.CrashReports);

        // A handler left behind would still try, and be turned away with a warning.
        Assert.DoesNotContain(f.Core.Warnings, w => w.Contains("before the service started", StringComparison.Ordinal));
    }
}
