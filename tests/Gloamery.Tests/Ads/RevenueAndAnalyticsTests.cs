/*
 * Checks how ad revenue is summed against floors and saved, and how ad events and failures reach
 * analytics. The revenue tests build a lone AdImpressionTracker through the Tracker helper, while
 * the event tests start BLSDK and use the tracker it owns. A tracked failure first goes through a
 * connectivity probe, so those tests clear the start-up events, track a failure and then pump
 * frames until an event or the offline warning shows the outcome. SdkWorld supplies the probe
 * address, the stepped host and the fake analytics service whose events are compared.
 */
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Maltrove.Privacy;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

public sealed class RevenueAndAnalyticsTests
{
    /// <summary>
    /// As doubles, 0.1 + 0.2 gives 0.30000000000000004, which would pass the 0.3 floor; as decimals
    /// the sum is exactly 0.3 and only 0_1 and 0_2 are expected. In the last row 0.6 passes the
    /// five floors from 0.1 to 0.5, then the step to 2.1 passes 1 and 2 in a single call.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.25 }, new[] { "0_1", "0_2" }, "0.25")]
    [InlineData(new[] { 0.25, 0.06 }, new[] { "0_1", "0_2", "0_3" }, "0.31")]
    [InlineData(new[] { 0.1, 0.2 }, new[] { "0_1", "0_2" }, "0.3")]
    [InlineData(new[] { 0.1 }, new string[0], "0.1")]
    [InlineData(new[] { 0.6, 1.5 }, new[] { "0_1", "0_2", "0_3", "0_4", "0_5", "1", "2" }, "2.1")]
    public void Revenue_floors_are_passed_once_by_sums_in_decimal_and_a_sum_equal_to_a_floor_does_not_pass_it(double[] impressions, string[] floors, string saved)
    {
        using var w = new SdkWorld();
        var tracker = Tracker(w);
        foreach (var revenue in impressions)
        {
            tracker.IncreaseLifetimeRevenue(revenue);
        }

        Assert.Equal(floors.Select(f => "ad_revenue_over_" + f), w.Analytics.EventNames);
        Assert.Equal(saved, SavedSettings.GetString(AdImpressionTracker.LifetimeRevenueKey));
    }

    [Fact]
    public void The_lifetime_revenue_carries_over_to_the_next_run_which_re_walks_the_floors_without_sending_them_again()
    {
        // A directory of the test's own lets two worlds, one after the other, share saved
        // settings. The random suffix keeps parallel runs apart.
        var data = Path.Combine(Path.GetTempPath(), "gloamery-revenue-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var first = new SdkWorld(dataDirectory: data))
            {
                var tracker = Tracker(first);
                tracker.IncreaseLifetimeRevenue(0.45);
                Assert.Equal(4, first.Analytics.Events.Count);
                // Must come before the first world is disposed, since the second run learns the
                // revenue only from this directory.
                first.World.SavedOnDisk();
            }

            using var second = new SdkWorld(dataDirectory: data);
            var again = Tracker(second);
            Assert.Equal(0.45m, again.lifetimeRevenue);
            again.IncreaseLifetimeRevenue(0.1);
            // 0.45 + 0.1 is 0.55, so 0.5 is the one new floor. The second world's event list
            // starts empty, so a floor sent again from the first run would show up here.
            Assert.Equal(["ad_revenue_over_0_5"], second.Analytics.EventNames);
            // Four floors walked again plus the new one, which shows that the position is rebuilt
            // from the restored sum.
            Assert.Equal(5, again.actualFloor);
        }
        finally
        {
            // Runs after the second world is disposed, because its using declaration ends with the
            // try block.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The largest decimal is about 7.9e28. NaN, infinity, 8e28 and 1e300 therefore fail on
    /// conversion, while 5e28 converts and fails only on the second addition, at 1e29.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(8e28)]
    [InlineData(1e300)]
    [InlineData(5e28)]
    public void A_revenue_no_decimal_holds_is_left_out_with_a_warning_and_counting_goes_on(double huge)
    {
        using var w = new SdkWorld();
        var tracker = Tracker(w);
        tracker.IncreaseLifetimeRevenue(0.25);

        // 5e28 fits once; the second one would take the sum past the largest decimal.
        tracker.IncreaseLifetimeRevenue(huge);
        // Read after the first huge amount rather than before it, because in the 5e28 row that
        // call does change the sum.
        var before = tracker.lifetimeRevenue;
        tracker.IncreaseLifetimeRevenue(huge);
        Assert.Equal(before, tracker.lifetimeRevenue);
        Assert.Contains(w.Warnings, m => m.Contains("not a countable amount", StringComparison.Ordinal));

        tracker.IncreaseLifetimeRevenue(0.05);
        // The expected value is computed in decimal because of rounding and scale. At 5e28 no
        // digits are left for 0.05, so the sum stays as it was; in the other rows 0.25 + 0.05 is
        // saved as "0.30", with its trailing zero.
        Assert.Equal(before + 0.05m, tracker.lifetimeRevenue);
        Assert.Equal((before + 0.05m).ToString(System.Globalization.CultureInfo.InvariantCulture), SavedSettings.GetString(AdImpressionTracker.LifetimeRevenueKey));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("NaN")]
    public void An_unreadable_saved_revenue_starts_from_zero(string saved)
    {
        using var w = new SdkWorld();
        // Has to be written before the Tracker helper runs, since its Initialize call is what
        // picks up the saved sum.
        SavedSettings.SetString(AdImpressionTracker.LifetimeRevenueKey, saved);
        var tracker = Tracker(w);
        Assert.Equal(0m, tracker.lifetimeRevenue);
        tracker.IncreaseLifetimeRevenue(0.05);
        Assert.Equal("0.05", SavedSettings.GetString(AdImpressionTracker.LifetimeRevenueKey));
    }

    [Fact]
    public void Ad_events_carry_type_and_placement_and_a_failure_goes_out_after_the_probe_answered()
    {
        using var w = new SdkWorld();
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        var tracker = BLSDK.Instance!.analyticsTracker!;
        // Drops what start-up itself logged, so the indexes and counts below cover only this
        // test's calls.
        w.Analytics.Events.Clear();

        tracker.TrackDisplay(AdType.rewarded, "hint");
        tracker.TrackDisplay(AdType.interstitial, "skip");
        tracker.TrackDisplay(AdType.banner, string.Empty);
        tracker.TrackFill(AdType.banner);
        tracker.TrackAdFail(AdType.banner, string.Empty);
        tracker.TrackAdFail(AdType.rewarded, "rewind");

        // The three displays are sent at once; the failures wait for the probe.
        Assert.Equal(["ad", "ad_video", "ad"], w.Analytics.EventNames);
        // The expected names follow the order of the calls: a rewarded display is logged as "ad",
        // an interstitial one as "ad_video" and a banner one as "ad".
        Assert.Equal("rewarded", w.Analytics.Events[0].Parameters["ad_type"]);
        w.Host.Step();
        Assert.Equal(["ad", "ad_video", "ad"], w.Analytics.EventNames);

        // The simulated network works its own units on the frames that pass while the probe's real
        // answer comes back (fills, a banner): only the failures are this test's from here on.
        bool Rewind((string Name, IReadOnlyDictionary<string, object?> Parameters) e) => e.Name == "ad_fail" && Equals(e.Parameters["ad_location"], "rewind");
        // Also stops on the offline warning, so a run without a connection fails at once on the
        // next assertion instead of waiting for the time limit.
        w.PumpUntil(() => w.Analytics.Events.Any(Rewind) || w.Warnings.Contains("No internet connection"));
        var fail = Assert.Single(w.Analytics.Events, Rewind);
        Assert.Equal("rewarded", fail.Parameters["ad_type"]);
        // The "or" belongs to the name pattern, so the banner check applies to both names: neither
        // the banner fill nor the banner failure tracked above may be logged.
        Assert.DoesNotContain(w.Analytics.Events, e => e.Name is "ad_fill" or "ad_fail" && Equals(e.Parameters["ad_type"], "banner"));
    }

    /// <summary>Only an absolute http or https address is probed; anything else is never requested.</summary>
    [Theory]
    [InlineData("file:///etc/hosts")]
    [InlineData("ftp://127.0.0.1/probe")]
    [InlineData("probe")]
    public void A_probe_address_that_is_not_http_is_never_requested_and_the_failure_goes_out_as_it_is(string probe)
    {
        using var w = new SdkWorld(new Dictionary<string, string?> { [AnalyticsTracker.ProbeUrlKey] = probe });
        BLSDK.StartBLSDK();
        var tracker = BLSDK.Instance!.analyticsTracker!;
        w.Analytics.Events.Clear();

        tracker.TrackAdFail(AdType.interstitial, "retry");
        // One frame is enough here because no request has to travel before the failure is sent.
        w.Host.Step();

        var fail = Assert.Single(w.Analytics.Events);
        Assert.Equal("ad_fail", fail.Name);
        Assert.Equal("interstitial", fail.Parameters["ad_type"]);
        Assert.Contains(w.Warnings, m => m.Contains("is not an absolute http or https address", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_probe_address_an_offline_failure_sends_nothing_and_an_online_one_reports_after_the_probe()
    {
        // The server's lambda captures this variable, so changing it later changes the answer to
        // the next probe.
        var status = 200;
        using var server = new Gloamery.EngineKit.Net.LoopbackHttpServer(_ => new Gloamery.EngineKit.Net.Reply(status, "ok"));
        using var w = new SdkWorld(new Dictionary<string, string?> { [AnalyticsTracker.ProbeUrlKey] = server.Url("/probe") });
        BLSDK.StartBLSDK();
        var tracker = BLSDK.Instance!.analyticsTracker!;
        w.Analytics.Events.Clear();

        tracker.TrackAdFail(AdType.rewarded, "hint");
        w.PumpUntil(() => w.Analytics.EventNames.Contains("ad_fail"));

        // The server still answers, but 503 must count as offline: reaching a host is not enough.
        status = 503;
        tracker.TrackAdFail(AdType.rewarded, "hint");
        w.PumpUntil(() => w.Warnings.Contains("No internet connection"));
        // The one event left is from the first failure. The warning awaited above shows that the
        // second probe has already finished.
        Assert.Single(w.Analytics.EventNames, n => n == "ad_fail");
    }

    [Fact]
    public void The_probe_asks_a_public_https_page_unless_the_setting_names_another_address()
    {
        var plist = System.Xml.Linq.XDocument.Load(Path.Combine(Gloamery.TestKit.GameTestWorld.ContentFolder(Gloamery.TestKit.GameContent.Shipped), "Android", "AndroidConfiguration.plist"));
        // In a plist dictionary the value element follows its key element, so the first sibling
        // after the key holds the address.
        var shipped = plist.Descendants("key").Single(k => k.Value == AnalyticsTracker.ProbeUrlKey).ElementsAfterSelf().First().Value;

        // Empty and blank settings must both fall back to a usable https address.
        foreach (var address in new[] { shipped, AnalyticsTracker.ProbeAddress(string.Empty), AnalyticsTracker.ProbeAddress(" \t") })
        {
            Assert.True(Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !uri.IsLoopback, address);
        }

        // A named address is trimmed and otherwise kept, even when it is plain http on the
        // loopback host.
        Assert.Equal("http://127.0.0.1:9/probe", AnalyticsTracker.ProbeAddress(" http://127.0.0.1:9/probe "));
    }

    [Fact]
    public void A_probe_whose_answer_never_ends_means_offline_at_its_time_limit()
    {
        using var gate = new SemaphoreSlim(0);
        // Using declarations are disposed in reverse order, so the world goes first, then the
        // server, and the gate that the server's pieces wait on goes last.
        using var server = new Gloamery.EngineKit.Net.LoopbackHttpServer(_ => new Gloamery.EngineKit.Net.Reply(200, new string('x', 100_000)) { Pieces = 100_000, PieceGate = gate });
        using var w = new SdkWorld(new Dictionary<string, string?> { [AnalyticsTracker.ProbeUrlKey] = server.Url("/probe") });
        BLSDK.StartBLSDK();
        var tracker = BLSDK.Instance!.analyticsTracker!;
        var clock = new SteppedTimeProvider();
        // Set before the failure is tracked, so that the probe's limit runs on the clock this test
        // steps and not on real time.
        tracker.ProbeClock = clock;
        w.Analytics.Events.Clear();

        tracker.TrackAdFail(AdType.rewarded, "hint");
        var limit = AnalyticsTracker.ProbeTimeout;

        // A piece arrives after each quarter of the limit (none is late): only the limit on the whole
        // exchange can end the probe.
        for (var quarter = 1; quarter <= 4; quarter++)
        {
            // The condition also drives the server: a pass that finds no timer due in the limit
            // releases the gate once, then PumpUntil steps a frame and asks again.
            w.PumpUntil(() =>
            {
                if (clock.HasTimerDueIn(limit))
                {
                    return true;
                }

                gate.Release();
                return false;
            });
            // Four steps of a quarter add up to exactly one whole limit by the end of the loop.
            clock.Advance(limit / 4);
        }

        w.PumpUntil(() => w.Warnings.Contains("No internet connection"));
        Assert.DoesNotContain("ad_fail", w.Analytics.EventNames);
    }

    [Fact]
    public void A_probe_that_cannot_connect_means_offline_and_sends_only_the_warning()
    {
        // A port below the range the system hands out, where nothing listens: a port picked free and
        // closed again could be taken by another test run's server before the probe connects.
        using var w = new SdkWorld(new Dictionary<string, string?> { [AnalyticsTracker.ProbeUrlKey] = "http://127.0.0.1:9/probe" });
        BLSDK.StartBLSDK();
        w.Analytics.Events.Clear();

        BLSDK.Instance!.analyticsTracker!.TrackAdFail(AdType.rewarded, "hint");
        w.PumpUntil(() => w.Warnings.Contains("No internet connection"));
        // Two more frames give a wrongly sent event the chance to appear before its absence is
        // checked.
        w.Host.Step(2);
        Assert.DoesNotContain("ad_fail", w.Analytics.EventNames);
    }

    [Theory]
    [InlineData(6.1, true)]
    [InlineData(6.9, true)]
    [InlineData(8, false)]
    [InlineData(10, false)]
    public void No_tablet_is_sent_once_on_a_phone_sized_screen_and_never_on_a_tablet(double inches, bool sent)
    {
        // The invariant culture keeps the decimal point; a culture with decimal commas would write
        // 6.1 as "6,1".
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["display.diagonalInches"] = inches.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        BLSDK.StartBLSDK();
        w.Consent.Decide(ConsentType.Profiling, ConsentStatus.Granted);
        // A second announcement with another status must not send the event again, so the count
        // stays at one on a phone-sized screen.
        w.Consent.Decide(ConsentType.Profiling, ConsentStatus.Denied);
        Assert.Equal(sent ? 1 : 0, w.Analytics.EventNames.Count(n => n == "no_tablet"));
    }

    /// <summary>
    /// Builds the tracker on a bare node and initializes it by hand, without starting BLSDK. The
    /// world parameter is there to make callers create one first, since the settings and the
    /// analytics service come from it.
    /// </summary>
    private static AdImpressionTracker Tracker(SdkWorld w)
    {
        var tracker = new Gloamery.Engine.SceneNode("Tracker", null).AddComponent<AdImpressionTracker>();
        tracker.Initialize();
        _ = w;
        return tracker;
    }
}
