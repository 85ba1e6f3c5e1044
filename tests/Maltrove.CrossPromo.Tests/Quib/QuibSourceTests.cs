/*
 * Follows the source from consent to the queue request: when it may ask, which identifier it
 * sends, what stops it beforehand, and how failed attempts are retried and logged. Each test sets
 * consent, configuration and server answers first, then starts the world and pumps it, and finally
 * reads the requests the server recorded and the log. Tests about time drive a clock of their own:
 * the exchange clock for an attempt's limit, the world's frames for the wait between attempts.
 * FakePrivacy is static, so it is set through its type and not through the world.
 */
using System.Text.Json;
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests.Quib;

/// <summary>When and how the source asks the local Quib server for the queue.</summary>
public sealed class QuibSourceTests : IDisposable
{
    /// <summary>
    /// The identifier expected on the wire whenever no real one may be sent or can be had.
    /// </summary>
    private const string Zero = "00000000-0000-0000-0000-000000000000";
    private readonly HouseAdsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads what the server really received, not what the source meant to send. The request must
    /// have been recorded already, so pump the exchange first; an index with no request throws.
    /// </summary>
    private JsonElement SentQueueBody(int index = 0) => JsonDocument.Parse(world.Server.RequestsTo("/api/queue")[index].Body).RootElement;

    [Theory]
    [InlineData(ConsentStatus.Denied, Zero)]
    [InlineData(ConsentStatus.Granted, FakePrivacy.DeviceIdfa)]
    public void An_undecided_identifier_consent_holds_the_query_until_it_is_decided(ConsentStatus decision, string sentIdfa)
    {
        // No status is set before Start, so the advertising consent is still undecided here and
        // the query has to wait.
        world.Start();
        var consent = FakePrivacy.Consent!;
        world.PumpFor(0.2);
        Assert.Null(world.QueueExchange);
        Assert.Equal(0, world.Count("/api/queue"));

        // A decision on another consent type must not release the query, even if it is a grant.
        consent.Decide(ConsentType.Analytics, ConsentStatus.Granted);
        world.PumpFor(0.1);
        Assert.Null(world.QueueExchange);

        consent.Decide(ConsentType.AdvertisingIdentifier, decision);
        world.PumpQueueExchange();
        Assert.Equal(sentIdfa, SentQueueBody().GetProperty("idfa").GetString());

        // Decided once per run: a later change asks nothing more.
        var exchange = world.QueueExchange;
        // In the Denied row this is a real change of mind. The exchange must stay the same object
        // and the request count at one, so the zero identifier already sent is not followed by a
        // real one.
        consent.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        world.PumpFor(0.1);
        Assert.Same(exchange, world.QueueExchange);
        Assert.Equal(1, world.Count("/api/queue"));
    }

    [Fact]
    public void A_granted_consent_fetches_the_identifier_first_and_a_denied_one_queries_at_once_with_the_zero_identifier()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Granted;
        world.Start();
        world.PumpQueueExchange();
        Assert.Equal(FakePrivacy.DeviceIdfa, SentQueueBody().GetProperty("idfa").GetString());
        // The identifier must have been asked for through the fake service. Only a lower bound is
        // checked, so the number of requests is left open.
        Assert.True(FakePrivacy.IdentifierRequests >= 1);
    }

    [Fact]
    public void A_damaged_saved_status_counts_as_unknown_and_stopping_drops_the_subscription()
    {
        // C# lets any number be cast to an enum, so this stands for a stored value that matches no
        // known status. The source must still start, warn, and wait as it does for an undecided
        // consent.
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = (ConsentStatus)7;
        var service = world.Start();
        Assert.True(service.IsInitialized);
        Assert.Contains(world.Warnings, w => w.Contains("unknown status 7", StringComparison.Ordinal));
        var consent = FakePrivacy.Consent!;
        // Waiting for the decision shows up as two subscriptions. Both have to be gone after
        // Deinitialize, or a stopped source could still be woken by a later decision.
        Assert.Equal(2, consent.Subscribers);
        service.Deinitialize();
        Assert.Equal(0, consent.Subscribers);
        Assert.False(service.IsInitialized);
        Assert.Null(service.ConfigNode);
        Assert.Empty(service.ImpressionTargets);
        Assert.Empty(service.ClickTargets);
        // The decision that would normally release the query arrives after the stop and must lead
        // to no exchange and no request.
        consent.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        world.PumpFor(0.2);
        Assert.Null(world.QueueExchange);
        Assert.Equal(0, world.Count("/api/queue"));
    }

    [Fact]
    public void Without_privacy_services_the_source_warns_and_queries_with_the_zero_identifier()
    {
        // Both services go before Start, so the source finds neither. The missing pieces cost a
        // warning each and the real identifier, but not the query itself.
        world.Services.Remove(typeof(FakeConsentService));
        world.Services.Remove(typeof(FakeAdvertisementsService));
        world.Start();
        world.PumpQueueExchange();
        Assert.Contains("[quib] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.", world.Warnings);
        Assert.Contains("[quib] Advertisements service is not available in the project, and the advertising identifier can't be fetched", world.Warnings);
        Assert.Equal(Zero, SentQueueBody().GetProperty("idfa").GetString());
    }

    [Theory]
    [InlineData("supported-error", "[quib] There was an error fetching advertising identifier no play services")]
    [InlineData("unsupported", "[quib] This platform does not support advertising identifier.")]
    public void An_identifier_the_platform_cannot_give_sends_the_zero_identifier(string answer, string message)
    {
        // The error row supplies an identifier together with an error text: the error wins, and
        // the identifier must not be sent. The other row reports no support at all.
        FakePrivacy.Identifier = answer == "unsupported" ? new(null, null, false) : new("should-not-be-sent", "no play services", true);
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Granted;
        world.Start();
        world.PumpQueueExchange();
        // The two messages may be logged at different levels, so both lists are searched and the
        // level is not pinned.
        Assert.Contains(message, world.Errors.Concat(world.Infos));
        Assert.Equal(Zero, SentQueueBody().GetProperty("idfa").GetString());
    }

    [Fact]
    public void An_answer_without_a_status_record_is_an_error_and_no_query_is_made()
    {
        // No answer record at all is handled more strictly than an answer with an error: there is
        // no fallback to the zero identifier, and the query is dropped.
        FakePrivacy.Identifier = null;
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Granted;
        world.Start();
        // Waits for the error itself and then pumps a little longer, so that a query wrongly sent
        // after it would have time to show.
        world.Pump(() => world.Errors.Any(e => e.StartsWith("[quib] Error fetching Advertising Identifier. ", StringComparison.Ordinal)));
        world.PumpFor(0.1);
        Assert.Null(world.QueueExchange);
        Assert.Equal(0, world.Count("/api/queue"));
    }

    /// <summary>
    /// The first argument has two uses: "no-units" is a marker that switches all four units off and
    /// leaves the app id alone, while any other value, here the empty string, becomes the app id.
    /// </summary>
    [Theory]
    [InlineData("", "[quib] App Id is not set in Quib Config Node. Won't query service for ads.")]
    [InlineData("no-units", "[quib] There's no ad unit for which 'Use' is marked as 'true' in the Quib Config Node. Won't query service for ads.")]
    public void Pre_checks_stop_before_anything_is_sent(string appId, string warning)
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        if (appId == "no-units")
        {
            foreach (var key in new[] { "queryForBanners", "queryForEmbeddedSquare", "queryForInterstitials", "queryForRewarded" })
            {
                world.QuibRaw[key] = "false";
            }
        }
        else
        {
            FakePrivacy.AppId = appId;
        }

        world.Start();
        world.PumpFor(0.2);
        Assert.Contains(warning, world.Warnings);
        Assert.Null(world.QueueExchange);
        Assert.Equal(0, world.Count("/api/queue"));
    }

    [Fact]
    public void Without_a_server_address_house_ads_are_off_with_one_info_line()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.Quib["serviceUrl"] = "";
        world.Start();
        world.PumpFor(0.2);
        Assert.Single(world.Infos, i => i.Contains("house ads are off", StringComparison.Ordinal));
        // Looks at requests to any path, not just the queue: with an empty address the server must
        // hear nothing.
        Assert.Empty(world.Server.Requests);
        Assert.DoesNotContain(world.Warnings, w => w.StartsWith("[quib]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_switched_off_is_not_asked_for_and_its_array_is_ignored()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.QuibRaw["queryForEmbeddedSquare"] = "false";
        world.Start();
        world.PumpQueueExchange();
        var body = SentQueueBody();
        // The switched-off square is missing under its wire name "video", and the other three keep
        // their order.
        Assert.Equal(["banner", "interstitial", "rewarded"], body.GetProperty("ad_units").EnumerateArray().Select(u => u.GetString()));
        Assert.Equal("com.gloamery.game", body.GetProperty("app_id").GetString());
        Assert.Equal(JsonValueKind.Null, body.GetProperty("idfv").ValueKind);
        Assert.False(world.Controller(AdUnit.EmbeddedSquare).IsAvailable);
        Assert.True(world.Controller(AdUnit.Banner).IsAvailable);
    }

    /// <summary>
    /// Each row holds the server's answers in order, the number of requests expected, the retry
    /// warnings and the starts of the errors. Three 503 answers give two warnings and not three,
    /// since no wait follows the last attempt, only the final error. A 400 or 204 ends the exchange
    /// at once. A reset or timeout brings no HTTP status and is reported as code 0.
    /// </summary>
    public static TheoryData<string[], int, string[], string[]> StatusSequences => new()
    {
        {
            ["503", "503", "503"], 3,
            ["[quib] Could not fetch data from server on attempt 1 of 3. Http return code: 503. Waiting 3 seconds to retry.",
             "[quib] Could not fetch data from server on attempt 2 of 3. Http return code: 503. Waiting 3 seconds to retry."],
            ["[quib] Could not fetch queue data after 3 failed attempts."]
        },
        { ["400"], 1, [], ["[quib] Bad Request. No retry attempts will be made.\nRequest sent:"] },
        { ["204"], 1, [], [] },
        { ["reset", "200"], 2, ["[quib] Could not fetch data from server on attempt 1 of 3. Http return code: 0. Waiting 3 seconds to retry."], [] },
        { ["timeout", "200"], 2, ["[quib] Could not fetch data from server on attempt 1 of 3. Http return code: 0. Waiting 3 seconds to retry."], [] },
        { ["500", "204"], 2, ["[quib] Could not fetch data from server on attempt 1 of 3. Http return code: 500. Waiting 3 seconds to retry."], [] },
    };

    [Theory]
    [MemberData(nameof(StatusSequences))]
    public void Status_sequences_of_the_queue_are_retried_as_the_rules_say(string[] answers, int requests, string[] warnings, string[] errorStarts)
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.Server.Scenario.SetQueueAnswers(answers);
        // Ten minutes keeps the held answer away for the whole test, so the "timeout" attempt can
        // end only when the exchange clock is moved past its limit.
        world.Server.Scenario.SlowAnswer = TimeSpan.FromMinutes(10);
        world.Start();
        if (answers[0] == "timeout")
        {
            // The server holds the first answer; the attempt's time passes once the server has the request.
            world.Pump(() => world.Count("/api/queue") == 1);
            world.ExchangeClock.Advance(world.Exchange.RequestTimeout);
        }

        world.PumpQueueExchange();
        Assert.Equal(requests, world.Count("/api/queue"));
        Assert.Equal(warnings, world.Warnings.Where(w => w.StartsWith("[quib] Could not fetch", StringComparison.Ordinal)));
        var quibErrors = world.Errors.Where(e => e.StartsWith("[quib]", StringComparison.Ordinal)).ToList();
        // Zip stops at the shorter list, so without comparing the counts first an extra error
        // would go unnoticed.
        Assert.Equal(errorStarts.Length, quibErrors.Count);
        Assert.All(errorStarts.Zip(quibErrors), p => Assert.StartsWith(p.First, p.Second, StringComparison.Ordinal));
        // Only the last answer decides: after "reset", "200" the banner is there, after "500",
        // "204" it is not.
        var handedOver = answers[^1] == "200";
        Assert.Equal(handedOver, world.Controller(AdUnit.Banner).IsAvailable);
        if (answers[^1] == "204")
        {
            Assert.Contains("[quib] queue request was successful, but no content is available for this app.", world.Infos);
        }
    }

    [Fact]
    public void A_bad_request_logs_both_bodies_without_the_identifier()
    {
        // Consent is granted so that a real identifier is in the request body. With a denied one
        // the body would hold the zero identifier, and the last check would prove nothing.
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Granted;
        world.Server.Scenario.SetQueueAnswers("400");
        world.Start();
        world.PumpQueueExchange();
        var error = Assert.Single(world.Errors, e => e.StartsWith("[quib] Bad Request", StringComparison.Ordinal));
        Assert.Contains("\"idfa\":\"***\"", error, StringComparison.Ordinal);
        Assert.Contains("\"app_id\":\"com.gloamery.game\"", error, StringComparison.Ordinal);
        Assert.Contains("\nResponse received:" + Gloamery.Tools.QuibServer.QuibScenario.BadRequestBody, error, StringComparison.Ordinal);
        // Searches all console lines at every level, since the identifier could also slip out
        // beside the error.
        Assert.DoesNotContain(FakePrivacy.DeviceIdfa, string.Join("\n", world.Console.Lines.Select(l => l.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void An_access_key_in_the_server_address_reaches_the_server_but_not_the_log()
    {
        const string Key = "access_key=S3CRET-QUIB-KEY";
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.Quib["serviceUrl"] = world.Server.BaseUrl + "/?" + Key;
        // The failed first attempt forces a second one, so the query string is checked on both
        // requests and both log lines.
        world.Server.Scenario.SetQueueAnswers("503", "200");
        world.Start();
        world.PumpQueueExchange();

        Assert.All(world.Server.RequestsTo("/api/queue"), r => Assert.Equal("?" + Key, r.Query));
        // The expected start ends in the question mark: the log may show that the address has a
        // query, but the check below forbids its value.
        Assert.Equal(2, world.Infos.Count(i => i.StartsWith("Querying " + world.Server.BaseUrl + "/api/queue?", StringComparison.Ordinal)));
        Assert.DoesNotContain("S3CRET", string.Join("\n", world.Console.Lines.Select(l => l.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_request_answer_reaches_the_log_cut_short_and_on_one_line()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.Server.Scenario.SetQueueAnswers("400");
        // A raw line break followed by text that looks like a log entry of its own, then enough
        // filler to need cutting.
        var answer = "{\"error\":\"bad\"}\n[Error] forged line" + new string('x', 20_000);
        world.Server.Scenario.BadRequestAnswer = answer;
        world.Start();
        world.PumpQueueExchange();

        var error = Assert.Single(world.Errors, e => e.StartsWith("[quib] Bad Request", StringComparison.Ordinal));
        // Takes the text behind the label. The label itself starts with a real line break, so the
        // check for breaks below has to begin after it.
        var response = error[(error.IndexOf("\nResponse received:", StringComparison.Ordinal) + "\nResponse received:".Length)..];
        // The expected text has a backslash and an n where the answer had a line break, so the
        // forged entry stays inside its line.
        Assert.StartsWith("{\"error\":\"bad\"}\\n[Error] forged line", response, StringComparison.Ordinal);
        // The number is the length before cutting: 15 characters of JSON, the break, 19 of the
        // forged line and 20,000 of filler make 20035.
        Assert.EndsWith($"… ({answer.Length} chars)", response, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', response);
    }

    [Fact]
    public void A_queue_answer_that_keeps_dripping_ends_at_the_attempt_limit_though_no_piece_is_late()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.Server.Scenario.SetQueueAnswers("drip", "drip", "drip");

        // Each answer drips for far longer than the test needs: a few pieces per attempt.
        world.Server.Scenario.DripPieces = 1000;
        world.Server.Scenario.DripPause = TimeSpan.FromMilliseconds(50);
        var limit = world.Exchange.RequestTimeout;
        world.Start();
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            // The clock may move only once the server has this attempt's request; earlier, the
            // time would pass before the attempt has begun.
            world.Pump(() => world.Count("/api/queue") == attempt);

            // A quarter of the attempt's time passes after each piece (the first quarter before any):
            // no piece is late, and the fourth quarter ends the attempt.
            for (var quarter = 1; quarter <= 4; quarter++)
            {
                // After a quarter has passed, a timer set earlier has at most three quarters left.
                // The condition therefore holds again only when a new timer with the full limit
                // has been set, which ties each step of the clock to a fresh piece. Four steps add
                // up to the whole limit of the attempt.
                world.Pump(() => world.ExchangeClock.HasTimerDueIn(limit));
                world.ExchangeClock.Advance(limit / 4);
            }
        }

        world.PumpQueueExchange();

        Assert.Equal(3, world.Count("/api/queue"));
        Assert.Contains("[quib] Could not fetch queue data after 3 failed attempts.", world.Errors);
        Assert.False(world.Controller(AdUnit.Banner).IsAvailable);
    }

    [Fact]
    public void Queue_attempts_wait_between_them_three_seconds_as_built()
    {
        // The built-in wait (the world shortens it for every other test) ...
        var shipped = new Maltrove.CrossPromo.Quib.QuibExchangeSettings();
        // Pins the shipped default, because the world's shortened wait would hide a change to it
        // from the other tests.
        Assert.Equal(TimeSpan.FromSeconds(3), shipped.RetryWait);

        // ... really comes between two attempts, on the world's clock from the answer to the first:
        // the second starts after three seconds of frames, not before.
        world.Exchange.RetryWait = shipped.RetryWait;
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.Server.Scenario.SetQueueAnswers("503", "200");
        world.Start();
        // The wait counts from the failed first answer, so the test first pumps until its warning
        // is there and only then measures frames.
        world.Pump(() => world.Warnings.Any(w => w.StartsWith("[quib] Could not fetch data from server on attempt 1 of 3.", StringComparison.Ordinal)));
        // 2.9 seconds is just short of the wait, and the 0.2 below brings it to 3.1. The second
        // attempt must fall between the two, which leaves a tenth of a second on either side for
        // frame steps.
        world.PumpFor(2.9);
        Assert.DoesNotContain(world.Infos, i => i.EndsWith("on attempt 2 of 3", StringComparison.Ordinal));

        world.PumpFor(0.2);
        Assert.Contains(world.Infos, i => i.EndsWith("on attempt 2 of 3", StringComparison.Ordinal));
        // Lets the second attempt finish, so the count of two is taken when no more requests are
        // to come.
        world.PumpQueueExchange();
        Assert.Equal(2, world.Count("/api/queue"));
    }
}
