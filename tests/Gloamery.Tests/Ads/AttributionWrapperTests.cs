using Gloamery.Engine.Storage;
using Gloamery.Platform.Desktop.Ads;
using Maltrove.Privacy;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

public sealed class AttributionWrapperTests
{
    /// <summary>
    /// Columns after the scenario: the `ad_network` property, the saved ad source, the `campaign`
    /// property and the number of reports; null means not set. `failure` and `never` give the
    /// network as unknown but save no source, and `malformed` sets nothing yet still reports once.
    /// `late` reports twice, first at the timeout and again when the data arrives, and ends with
    /// the real values.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, int> Scenarios() => new()
    {
        { "organic", "organic", "organic", null, 1 },
        { "nonOrganic", DesktopAttribution.MediaSource, DesktopAttribution.MediaSource, DesktopAttribution.Campaign, 1 },
        { "nonOrganicWithoutSource", "organic", "organic", DesktopAttribution.Campaign, 1 },
        { "noStatus", null, null, DesktopAttribution.Campaign, 1 },
        { "malformed", null, null, null, 1 },
        { "failure", "unknown", null, null, 1 },
        { "never", "unknown", null, null, 1 },
        { "late", DesktopAttribution.MediaSource, DesktopAttribution.MediaSource, DesktopAttribution.Campaign, 2 },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Conversion_data_becomes_user_properties_and_the_saved_ad_source_and_is_always_reported(
        string scenario, string? adNetwork, string? savedSource, string? campaign, int reports)
    {
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["attribution.scenario"] = scenario });
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        var wrapper = BLSDK.Instance!.appsFlyer!;
        var reported = new List<double>();
        // The wrapper exists as soon as the start call returns, so the handler is attached before
        // any frame is stepped.
        wrapper.ReceivedConversionData += () => reported.Add(w.Now);
        var start = w.Now;
        // Has to outlast the conversion timeout and the late answer, or `never` and `late` would
        // come up short of reports.
        w.Host.StepSeconds(13);

        Assert.Equal(reports, reported.Count);
        Assert.True(wrapper.HasConversionData);
        if (scenario is "never" or "late")
        {
            // The first report must come from the timeout itself; the margins allow for
            // floating-point rounding below and for frame-sized steps above.
            Assert.InRange(reported[0] - start, AppsFlyerProvider.ConversionTimeoutSeconds - 1e-6, AppsFlyerProvider.ConversionTimeoutSeconds + 0.05);
        }

        Assert.Equal(adNetwork, w.Analytics.UserProperties.GetValueOrDefault("ad_network"));
        Assert.Equal(campaign, w.Analytics.UserProperties.GetValueOrDefault("campaign"));
        Assert.Equal(savedSource ?? string.Empty, SavedSettings.GetString(AppsFlyerProvider.AdSourceKey));
    }

    [Fact]
    public void The_customer_user_id_is_set_when_the_app_instance_id_arrives_and_the_versions_go_as_additional_data()
    {
        using var w = new SdkWorld();
        w.Preset(ConsentStatus.Denied);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);
        // Half a second after the start the id is still empty, because it waits for the analytics
        // instance id. Consent is denied in this test, and the id is set all the same once that
        // arrives.
        Assert.Equal(string.Empty, w.Attribution.CustomerUserId);
        Assert.False(w.Attribution.HasConsent);

        w.Analytics.AppInstanceId = "instance-42";
        w.Host.Step(2);
        Assert.Equal("instance-42", w.Attribution.CustomerUserId);
        Assert.Equal(
            new Dictionary<string, string> { ["blsdk"] = "1.39.0 AL", ["cp"] = "1.5.8.0,2.0.4.2", ["ads"] = "0.1.4.0", ["med"] = w.Network.Version },
            w.Attribution.AdditionalData);
    }

    [Fact]
    public void The_attribution_sdk_starts_with_the_configured_keys_and_its_revenue_add_on()
    {
        using var w = new SdkWorld();
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(0.5);

        // `Assert.Single` fails on a second matching call as well as on none, so a repeated
        // initialization or revenue start would be caught.
        var calls = w.Attribution.Journal.ReadAll().ToList();
        var initialize = Assert.Single(calls, l => (string?)l["call"] == "initialize");
        Assert.True((bool?)initialize["devKeySet"]);
        Assert.Equal("com.tarnwey.gloamery", (string?)initialize["appId"]);
        Assert.Single(calls, l => (string?)l["call"] == "startAdRevenue");
        Assert.True(w.Attribution.HasConsent);
    }

    [Fact]
    public void Conversion_data_is_raised_by_the_sdk_with_its_values_as_text()
    {
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["attribution.scenario"] = "nonOrganic" });
        w.Preset(ConsentStatus.Granted);
        IReadOnlyDictionary<string, string>? data = null;
        // Subscribed before the start so that the event cannot be missed; `data` stays null if it
        // is never raised.
        BLSDK.ReceivedConversionData += d => data = d;
        BLSDK.StartBLSDK();
        w.Host.StepSeconds(1);
        Assert.NotNull(data);
        Assert.Equal("true", data!["is_first_launch"]);
        Assert.Equal("Non-organic", data["af_status"]);
    }
}
