/*
 * Checks that the crash-report bridge turns each operation into one library call, and that a
 * service which never started sends nothing. The expected texts are those the recording device
 * library writes.
 */
using Maltrove.Firebase;
using Maltrove.Firebase.Android;
using Xunit;

namespace Maltrove.Tests.Bridges;

public sealed class CrashReportBridgeTests
{
    /// <summary>
    /// Each row holds a label, the operation and the recorded text. The label only names the
    /// failing row in the assertion message.
    /// </summary>
    public static TheoryData<string, Action<IFirebaseCrashlyticsService>, string> Calls => new()
    {
        { "text key", s => s.SetCustomKey("BLSDK Version", "1.2.3"), "setCustomKey(BLSDK Version, 1.2.3)" },
        { "integer key", s => s.SetCustomKey("count", 4), "setCustomKey(count, 4)" },
        { "float key", s => s.SetCustomKey("ratio", 0.5f), "setCustomKey(ratio, 0.5)" },
        { "boolean key", s => s.SetCustomKey("flag", true), "setCustomKey(flag, True)" },
        { "log line", s => s.LogMessage("hello"), "logMessage(hello)" },
        { "user id", s => s.SetUserId("player-7"), "setUserId(player-7)" },
        { "error", s => s.LogException(new InvalidOperationException("boom")), "logException(InvalidOperationException: boom)" },
        { "collection", s => s.SetCrashlyticsCollectionEnabled(false), "setCrashlyticsCollectionEnabled(False)" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_operation_is_one_library_call_with_its_arguments(string what, Action<IFirebaseCrashlyticsService> call, string expected)
    {
        using var f = new BridgeFixture();
        // Counting first leaves out whatever start-up recorded; the comparison of the whole rest
        // then also catches an extra call.
        var before = f.Device.CrashReports.Count;
        call(global::Core.GetService<IFirebaseCrashlyticsService>()!);
        Assert.True(f.Device.CrashReports.Skip(before).SequenceEqual([expected]), what);
    }

    [Fact]
    public void Calls_before_the_service_started_are_dropped_with_one_warning()
    {
        using var f = new BridgeFixture();
        // Made with new and not by the container, so it never starts. The fixture is still needed,
        // because it records the calls and warnings. Three dropped calls must give one warning,
        // not three.
        var unstarted = new AndroidFirebaseCrashlyticsService();
        unstarted.SetCustomKey("a", 1);
        unstarted.LogMessage("b");
        unstarted.LogException(new InvalidOperationException("c"));
        Assert.DoesNotContain(f.Device.CrashReports, c => c.StartsWith("setCustomKey(a", StringComparison.Ordinal) || c.StartsWith("logMessage", StringComparison.Ordinal));
        Assert.Single(f.Core.Warnings, w => w.Contains("AndroidFirebaseCrashlyticsService", StringComparison.Ordinal));
    }
}
