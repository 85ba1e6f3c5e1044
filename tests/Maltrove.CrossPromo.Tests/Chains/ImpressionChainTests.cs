/*
 * Runs impressions through the service and checks the requests the local server received, the
 * warnings logged and the step of the rotation. The constructor denies the identifier consent,
 * starts the service and finishes the queue exchange, so each test begins with the queues already
 * asked for. A creative with a tracking URL is reported by a GET to that URL, one without by a
 * display event, and when neither works the run ends with a warning. Most tests go through
 * RunImpression, which waits for the run; those that need to act during it call ExecuteImpression
 * themselves.
 */
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests.Chains;

/// <summary>The impression run against the local Quib server: the rotation step, the tracking GET and the display event.</summary>
public sealed class ImpressionChainTests : IDisposable
{
    private readonly HouseAdsWorld world = new();
    private readonly CrossPromoService service;

    public ImpressionChainTests()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        service = world.Start();
        world.PumpQueueExchange();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The tests vary only the impression address; an empty one stands for a creative without a
    /// tracking URL.
    /// </summary>
    private DisplayedAdInfo Info(string impression) => new("default", "creation", "com.gloamery.demo.moonmoths", "Moon Moths", world.Server.BaseUrl + "/click/2", impression, "game", "", "");

    private void RunImpression(AdUnit unit, string impression)
    {
        service.ExecuteImpression(unit, Info(impression));
        // The run is reached through the service's property, so it has to be picked up before
        // another impression is started.
        var run = service.LastImpressionRun!;
        world.Pump(() => run.IsCompleted);
    }

    [Fact]
    public void The_chain_is_sorted_by_descending_priority()
    {
        // The order matters, since the targets are tried in turn: the one that calls the tracking
        // URL comes before the one that sends the display event.
        Assert.Equal([typeof(DefaultImpressionTarget), typeof(Maltrove.CrossPromo.Quib.QuibImpressionTarget)], service.ImpressionTargets.Select(t => t.GetType()));
        Assert.Equal([typeof(RedirectAndOpenStoreClickTarget), typeof(DefaultClickTarget)], service.ClickTargets.Select(t => t.GetType()));
    }

    [Fact]
    public void A_tracking_url_that_answers_is_one_get_and_no_event()
    {
        RunImpression(AdUnit.Banner, world.Server.BaseUrl + "/imp/1");
        Assert.Equal(1, world.Count("/imp/1"));
        // The first target took the impression, so the chain stopped there and the event target
        // had nothing to report.
        Assert.Equal(0, world.Count("/api/event"));
        Assert.DoesNotContain(world.Warnings, w => w.StartsWith("[cp]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_tracking_url_is_tried_three_times_and_no_target_takes_it()
    {
        world.Server.Scenario.ImpressionStatus = 500;
        RunImpression(AdUnit.Banner, world.Server.BaseUrl + "/imp/1");
        Assert.Equal(3, world.Count("/imp/1"));
        // The whole ordered list is compared, so one more "[cp]" warning, or the same ones in
        // another order, fails the test.
        Assert.Equal(
            ["[cp] Can't execute impression request on attempt 1 of 3.", "[cp] Can't execute impression request on attempt 2 of 3.",
             "[cp] Can't execute impression request on attempt 3 of 3.", "[cp] Could not find suitable target for impression!"],
            world.Warnings.Where(w => w.StartsWith("[cp]", StringComparison.Ordinal)));
        // A failing tracking URL does not fall back to a display event; that is only for creatives
        // without a URL.
        Assert.Equal(0, world.Count("/api/event"));
    }

    [Fact]
    public void A_tracking_url_whose_answer_never_ends_fails_each_attempt_at_the_exchange_limit()
    {
        using var tracker = new DrippingTracker(200);
        service.ExecuteImpression(AdUnit.Banner, Info(tracker.Url("/imp/1")));
        var run = service.LastImpressionRun!;
        // Each attempt waits on an answer of its own that doesn't end, so each has to be driven to
        // the limit in turn before the next can start. The loop follows the Attempts constant, but
        // the count and texts below are written for 3 and must change with it.
        for (var attempt = 1; attempt <= DefaultImpressionTarget.Attempts; attempt++)
        {
            tracker.DripThroughLimit(world, "/imp/1", attempt);
        }

        world.Pump(() => run.IsCompleted);
        Assert.Equal(3, tracker.CountRequests("/imp/1"));
        Assert.Equal(
            ["[cp] Can't execute impression request on attempt 1 of 3.", "[cp] Can't execute impression request on attempt 2 of 3.",
             "[cp] Can't execute impression request on attempt 3 of 3.", "[cp] Could not find suitable target for impression!"],
            world.Warnings.Where(w => w.StartsWith("[cp]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The name sent follows the ad unit and not the placement in the info, which is "default" in
    /// every row: a banner is reported as "banner".
    /// </summary>
    [Theory]
    [InlineData(AdUnit.EmbeddedSquare, "default")]
    [InlineData(AdUnit.Banner, "banner")]
    [InlineData(AdUnit.Interstitial, "interstitial")]
    [InlineData(AdUnit.Rewarded, "rewarded")]
    public void A_creative_without_a_tracking_url_sends_a_display_event(AdUnit unit, string placementName)
    {
        RunImpression(unit, "");
        var body = System.Text.Json.JsonDocument.Parse(Assert.Single(world.Server.RequestsTo("/api/event")).Body).RootElement;
        Assert.Equal("display", body.GetProperty("event_type").GetString());
        Assert.Equal(placementName, body.GetProperty("placement_name").GetString());
        // The constructor denied the identifier consent, so the event must go out without the
        // device's identifier.
        Assert.Equal("00000000-0000-0000-0000-000000000000", body.GetProperty("tracking_idfa").GetString());
        Assert.Equal("com.gloamery.demo.moonmoths", body.GetProperty("promoted_app_id").GetString());
        Assert.Equal("creation", body.GetProperty("asset").GetString());
    }

    [Fact]
    public void With_the_analytics_consent_denied_no_event_is_sent()
    {
        // Changed after the service has started, and the run must still obey it. Without a
        // tracking URL or this consent, neither target takes the impression.
        FakePrivacy.Statuses[ConsentType.Analytics] = ConsentStatus.Denied;
        RunImpression(AdUnit.Banner, "");
        Assert.Equal(0, world.Count("/api/event"));
        Assert.Contains("[cp] Could not find suitable target for impression!", world.Warnings);
    }

    [Fact]
    public void An_identifier_consent_withdrawn_after_it_was_granted_sends_the_zero_identifier_again()
    {
        FakePrivacy.Consent!.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        // Lets the world run on under the grant before it is withdrawn, so an identifier kept from
        // that time would show up in the body.
        world.PumpFor(0.1);
        FakePrivacy.Consent.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        RunImpression(AdUnit.Interstitial, "");
        var body = Assert.Single(world.Server.RequestsTo("/api/event")).Body;
        Assert.DoesNotContain(FakePrivacy.DeviceIdfa, body, StringComparison.Ordinal);
        Assert.Equal("00000000-0000-0000-0000-000000000000", System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("tracking_idfa").GetString());
    }

    [Fact]
    public void A_granted_identifier_consent_sends_the_device_identifier_and_a_rejected_event_logs_it_masked()
    {
        FakePrivacy.Consent!.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        // The rejection makes the service log an error about the event, which is where the
        // identifier could leak into the log.
        world.Server.Scenario.EventStatus = 422;
        world.PumpFor(0.1);
        RunImpression(AdUnit.Interstitial, "");
        Assert.Contains(FakePrivacy.DeviceIdfa, Assert.Single(world.Server.RequestsTo("/api/event")).Body, StringComparison.Ordinal);
        // The error is waited for first; otherwise the search below could pass on a log that
        // doesn't hold it yet.
        world.Pump(() => world.Errors.Any(e => e.StartsWith("[quib] Impression event failed server-side.\nHttp code:422", StringComparison.Ordinal)));
        Assert.DoesNotContain(FakePrivacy.DeviceIdfa, string.Join("\n", world.Console.Lines.Select(l => l.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_rotation_moves_on_every_impression_even_when_every_target_fails()
    {
        var queue = ((AdUnitControllerBase)world.Controller(AdUnit.EmbeddedSquare)).placementQueues["default"];
        world.Server.Scenario.ImpressionStatus = 500;
        // The two runs fail in different ways: the first on the server's 500, the second because
        // it has no URL and no consent for the event.
        FakePrivacy.Statuses[ConsentType.Analytics] = ConsentStatus.Denied;
        var before = queue.currentAdIndex;
        RunImpression(AdUnit.EmbeddedSquare, world.Server.BaseUrl + "/imp/3");
        RunImpression(AdUnit.EmbeddedSquare, "");
        // One step for each run, with no wrap-around expected in between: from index 0 the queue
        // must stand at 2.
        Assert.Equal(before + 2, queue.currentAdIndex);
        Assert.Equal(2, world.Warnings.Count(w => w == "[cp] Could not find suitable target for impression!"));
    }

    [Fact]
    public void An_empty_placement_ends_the_run_before_any_target_when_misuse_is_raised()
    {
        // Switches the raising of misuse on before the call, so the empty placement throws inside
        // the run and surfaces as the logged error awaited below.
        Exceptions.Reset(true);
        service.ExecuteImpression(AdUnit.Banner, Info("") with { placementIdentifier = "" });
        world.Pump(() => world.Errors.Any(e => e.StartsWith("[cp] Unexpected error while processing impression.\n ", StringComparison.Ordinal)));
        // Gives an event sent late a chance to arrive before the count is taken.
        world.PumpFor(0.1);
        Assert.Equal(0, world.Count("/api/event"));
    }
}
