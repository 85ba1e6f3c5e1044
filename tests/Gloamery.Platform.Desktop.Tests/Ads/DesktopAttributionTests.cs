using Gloamery.Platform.Ads;
using Gloamery.Platform.Desktop.Ads;

namespace Gloamery.Platform.Desktop.Tests;

public sealed class DesktopAttributionTests
{
    [Theory]
    [InlineData("organic", "success", 1.5)]
    [InlineData("nonOrganic", "success", 1.5)]
    [InlineData("nonOrganicWithoutSource", "success", 1.5)]
    [InlineData("noStatus", "success", 1.5)]
    [InlineData("malformed", "success", 1.5)]
    [InlineData("failure", "fail", 1.5)]
    [InlineData("late", "success", 12)]
    [InlineData("never", null, 0)]
    public void The_conversion_data_scenario_decides_the_one_answer_and_when_it_comes(string scenario, string? kind, double after)
    {
        using var s = new AdNetworkScratch(("attribution.scenario", scenario));
        var listener = new Listener();
        var attribution = s.Vendors.Attribution;
        attribution.Initialize("dev-key", "app", listener);
        attribution.Start();
        var started = s.Now;
        // Steps past the latest expected answer, at 12 seconds. The "never" case is thus watched
        // for as long as the others, and a second answer within that time would fail the
        // single-call check.
        s.Host.StepSeconds(13);

        if (kind is null)
        {
            Assert.Empty(listener.Calls);
            return;
        }

        var (call, at, text) = Assert.Single(listener.Calls);
        Assert.Equal(kind, call);
        // A hair is allowed below for rounding and 0.05 seconds above, as time moves in steps:
        // "late" must arrive between 11.999999 and 12.05 seconds after the start.
        Assert.InRange(at - started, after - 1e-6, after + 0.05);
        if (kind == "success")
        {
            // The parse ignores case, so "organic" need not match the casing of the enum member.
            // The text of a failure is not compared.
            Assert.Equal(DesktopAttribution.PayloadOf(Enum.Parse<AttributionScenario>(scenario, true)), text);
        }
    }

    [Fact]
    public void Revenue_is_recorded_only_with_the_data_usage_consent_and_the_developer_key_is_never_written()
    {
        using var s = new AdNetworkScratch();
        var attribution = s.Vendors.Attribution;
        attribution.Initialize("very-secret-dev-key", "app", new Listener());
        attribution.LogAdRevenue("net", "med", 0.01, "USD", new Dictionary<string, string>());
        attribution.SetConsent(true);
        attribution.LogAdRevenue("net", "med", 0.02, "USD", new Dictionary<string, string> { ["ad_format"] = "hint" });

        var lines = attribution.Journal.ReadAll();
        // Searches the whole serialised line, so the key is found under whatever property it might
        // appear.
        Assert.DoesNotContain(lines, l => l.ToJsonString().Contains("very-secret", StringComparison.Ordinal));
        Assert.Equal(["initialize", "logAdRevenue.dropped", "setConsent", "logAdRevenue"], lines.Select(l => (string?)l["call"]));
        // Null means that no consent value was recorded, which differs from a recorded false.
        Assert.Null(lines[1]["hasConsent"]);
        Assert.True((bool)lines[3]["hasConsent"]!);
        Assert.Equal(0.02, (double)lines[3]["revenue"]!);
    }

    [Fact]
    public void The_device_id_is_kept_for_the_installation()
    {
        string first;
        using (var s = new AdNetworkScratch())
        {
            first = s.Vendors.Attribution.DeviceId;
            // The id must already be on disk once it has been read, and the file holds the id
            // alone, without even a line break.
            Assert.Equal(first, File.ReadAllText(Path.Combine(s.Data, DesktopAttribution.DeviceIdFileName)));
        }

        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    private sealed class Listener : IAttributionListener
    {
        public List<(string Call, double At, string Text)> Calls { get; } = [];

        public void onConversionDataSuccess(string conversionData) => Calls.Add(("success", Now, conversionData));

        public void onConversionDataFail(string error) => Calls.Add(("fail", Now, error));

        public void onAppOpenAttribution(string attributionData) => Calls.Add(("open", Now, attributionData));

        public void onAppOpenAttributionFailure(string error) => Calls.Add(("openFail", Now, error));

        /// <summary>
        /// Taken from the current runtime, because the listener is given no reference to the
        /// scratch.
        /// </summary>
        private static double Now => Gloamery.Engine.EngineRuntime.Current.Clock.UnscaledTime;
    }
}
