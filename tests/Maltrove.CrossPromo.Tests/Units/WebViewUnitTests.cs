/*
 * Checks the ad objects from both sides of the Java boundary. A test takes an ad with Take,
 * subscribes with Record and calls the ad; RecordingWebView keeps the calls that come out as
 * strings in Calls and the rewarded listeners by ad id in Listeners. Send plays the library's
 * answer and steps one frame, after which the test compares the event list, the log lines and the
 * controllers' static registries. The constructor must finish first, since Take and Queue count on
 * a filled "default" queue for each unit.
 */
using Gloamery.Platform.Java;
using Maltrove.Privacy;
using Maltrove.Utility;

namespace Maltrove.CrossPromo.Tests.Units;

/// <summary>
/// The banner, interstitial and rewarded ad objects against a web view whose part the test plays:
/// what the objects hand to the library's Java classes, and what they make of the library's events
/// (receiver messages and the rewarded listener), with creatives fetched from the local Quib server.
/// </summary>
public sealed class WebViewUnitTests : IDisposable
{
    private readonly HouseAdsWorld world = new HouseAdsWorld().WithMainThreadDispatch();
    private readonly CrossPromoService service;
    private readonly RecordingWebView webView;

    public WebViewUnitTests()
    {
        // Set before the service starts, so that start-up already runs with the identifier denied.
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        service = world.Start();
        // Installed before any test shows an ad, so Calls holds a test's calls from the first show
        // on and can be compared as a whole list.
        webView = RecordingWebView.Install();
        world.Pump(() => Ready(AdUnit.Banner) && Ready(AdUnit.Interstitial) && Ready(AdUnit.Rewarded));
    }

    public void Dispose() => world.Dispose();

    public static TheoryData<AdUnit> Units => [AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded];

    [Theory]
    [MemberData(nameof(Units))]
    public void A_show_hands_the_web_view_the_creative_and_shown_twice_runs_one_impression_and_two_shown_events(AdUnit unit)
    {
        var ad = Take(unit);
        var events = Record(ad);
        // Read before the show, because the assertion at the end compares against it: an index of
        // 0 here must be 1 after both "shown" events, not 2.
        var rotation = Queue(unit).currentAdIndex;

        ad.Show();

        var method = unit switch { AdUnit.Banner => "ShowBanner", AdUnit.Interstitial => "ShowInterstitial", _ => "ShowRewarded" };
        // The placeholder key maps to the content's local path. The same text is expected in the
        // recorded call and in the log line, so a change to the JSON layout breaks both
        // assertions.
        var contents = "{\"$asset_path_0$\":\"" + ad.localContentAssetUrl + "\"}";
        Assert.Equal([$"{method}({ad.identifier}|{ad.localHostAssetUrl}|{contents})"], webView.Calls);
        Assert.Contains($"[CP] Show {Kind(unit)} with id {ad.identifier}.\nHost asset {ad.localHostAssetUrl}\nContents:{contents}", world.Infos);
        Assert.True(File.Exists(ad.localHostAssetUrl) && File.Exists(ad.localContentAssetUrl));

        // The same event is sent twice on purpose: Shown is raised for each, while the impression
        // and the rotation step happen once.
        Send(unit, ad.identifier, "shown", "true");
        Send(unit, ad.identifier, "shown", "true");

        Assert.Equal(["shown", "shown"], events);
        Assert.True(ad.impressionTracked);
        Assert.Equal(rotation + 1, Queue(unit).currentAdIndex);
    }

    [Fact]
    public void A_hidden_banner_shows_again_with_the_same_id_and_no_second_impression()
    {
        var banner = (Banner)Take(AdUnit.Banner);
        var events = Record(banner);
        banner.Show();
        Send(AdUnit.Banner, banner.identifier, "shown", "true");
        // Taken after the first impression has moved the index, so the final comparison fails if
        // the second show moves it again.
        var rotation = Queue(AdUnit.Banner).currentAdIndex;

        banner.Hide();
        banner.Show();
        Send(AdUnit.Banner, banner.identifier, "shown", "true");

        Assert.Equal(["shown", "hidden", "shown"], events);
        // Cuts each call at its first parenthesis to compare the order of methods alone; the next
        // assertion compares the two shows with their arguments, which hold the id and both
        // assets.
        Assert.Equal(["ShowBanner", "HideBanner", "ShowBanner"], webView.Calls.Select(c => c[..c.IndexOf('(')]));
        Assert.Equal(webView.Calls[0], webView.Calls[2]);
        Assert.Contains("[CP] Hide banner", world.Infos);
        Assert.Equal(rotation, Queue(AdUnit.Banner).currentAdIndex);
        Assert.True(BannerController.controller!.banners.ContainsKey(banner.identifier));
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void Show_after_destroy_is_a_misuse_error_and_nothing_reaches_the_web_view(AdUnit unit)
    {
        var ad = Take(unit);
        var events = Record(ad);
        ad.Destroy();
        // Drops whatever Destroy sent, so that an empty list afterwards speaks for Show alone.
        webView.Calls.Clear();

        ad.Show();
        // Gives work queued for the main thread a frame to run; without it an event raised late
        // would go unnoticed.
        world.Host.Step();

        Assert.Empty(webView.Calls);
        Assert.Empty(events);
        Assert.Contains("Exception has not been thrown! This ad is disposed and should no longer be used. Request new ad through the service.", world.Errors);
    }

    /// <summary>
    /// Data the web view sends on closing, and whether it grants the reward. Case and surrounding
    /// white space do not matter, but the word must be "true": "1", "yes" and empty text grant
    /// nothing.
    /// </summary>
    public static TheoryData<string, bool> CloseData => new()
    {
        { "TRUE", true },
        { " true ", true },
        { "True\n", true },
        { "false", false },
        { "1", false },
        { "", false },
        { "yes", false },
    };

    [Theory]
    [MemberData(nameof(CloseData))]
    public void A_rewarded_ad_closed_by_the_web_view_reports_its_reward_before_it_is_hidden(string data, bool granted)
    {
        var ad = (Rewarded)Take(AdUnit.Rewarded);
        var events = Record(ad);
        // Subscribed after Record has subscribed to Hidden, so the order in the list comes from
        // the order in which the ad raises the two events and not from the order of subscription.
        ad.HiddenWithResult += grant => events.Add("hiddenWithResult:" + grant);
        ad.Show();
        Send(AdUnit.Rewarded, ad.identifier, "shown", "true");

        Send(AdUnit.Rewarded, ad.identifier, "hidden", data);

        Assert.Equal(["shown", "hiddenWithResult:" + granted, "hidden"], events);
        Assert.Equal(granted, ad.GrantReward);
        Assert.True(ad.isDestroyed);
        Assert.False(RewardedController.controller!.activeAds.ContainsKey(ad.identifier));
    }

    [Fact]
    public void An_interstitial_hidden_by_the_game_stays_registered_until_the_web_view_reports_it_hidden()
    {
        var ad = (Interstitial)Take(AdUnit.Interstitial);
        var events = Record(ad);
        ad.Show();
        Send(AdUnit.Interstitial, ad.identifier, "shown", "true");
        webView.Calls.Clear();

        // Hide raises Hidden and destroys the ad at once without calling the web view. The
        // registry entry stays, because the web view's own "hidden" message is still to come and
        // is routed by the ad's id.
        ad.Hide();
        Assert.Equal(["shown", "hidden"], events);
        Assert.True(ad.isDestroyed);
        Assert.Empty(webView.Calls);
        Assert.True(InterstitialController.controller!.activeAds.ContainsKey(ad.identifier));

        Send(AdUnit.Interstitial, ad.identifier, "hidden", "");

        // The late message raises Hidden a second time, so a listener on this path must bear two
        // calls; only then is the ad removed from the registry.
        Assert.Equal(["shown", "hidden", "hidden"], events);
        Assert.False(InterstitialController.controller.activeAds.ContainsKey(ad.identifier));
    }

    /// <summary>Unit, event, data, and the line it logs ("" for none).</summary>
    public static TheoryData<AdUnit, string, string, string> StrayEvents => new()
    {
        { AdUnit.Banner, "shown", "true", "" },
        { AdUnit.Banner, "click", "", "" },
        { AdUnit.Banner, "unloaded", "", "" },
        { AdUnit.Interstitial, "shown", "true", "warning:Received an 'executed' event for interstitial which is no longer available." },
        { AdUnit.Interstitial, "click", "", "warning:Received a 'clicked' event for interstitial which is no longer available." },
        { AdUnit.Interstitial, "hidden", "", "warning:Received a 'hidden' event for interstitial which is no longer available." },
        { AdUnit.Rewarded, "shown", "true", "warning:Received an 'executed' event for rewarded which is no longer available." },
        { AdUnit.Rewarded, "click", "", "warning:Received a 'clicked' event for rewarded which is no longer available." },
        { AdUnit.Rewarded, "hidden", "true", "warning:Received a 'hidden' event for rewarded which is no longer available." },
        { AdUnit.Rewarded, "closed", "x", "error:[CP] Unrecognized ad event closed for rewarded with id stray-id and data: x" },
        { AdUnit.Banner, "closed", "x", "error:[CP] Unrecognized ad event closed for banner with id stray-id and data: x" },
        { AdUnit.Interstitial, "", "", "error:[CP] Unrecognized ad event  for interstitial with id stray-id and data: " },
        { AdUnit.Banner, "closed\n[Error] forged", "a\tb\u0000", "error:[CP] Unrecognized ad event closed\\n[Error] forged for banner with id stray-id and data: a\\tb\\0" },
    };

    [Theory]
    [MemberData(nameof(StrayEvents))]
    public void Events_for_ads_that_are_not_registered_and_unknown_events_are_reported_by_unit(AdUnit unit, string eventId, string data, string line)
    {
        // The logs already hold lines from start-up, so the counts mark where this event's own
        // lines begin.
        var warnings = world.Warnings.Count();
        var errors = world.Errors.Count();

        // Send knows a Java method for these four events only. Any other name would fall to its
        // last arm and arrive as "OnAdHidden", so unknown events go straight to the controller's
        // handler.
        if (eventId is "shown" or "click" or "hidden" or "unloaded")
        {
            Send(unit, "stray-id", eventId, data);
        }
        else
        {
            Router(unit)("stray-id", eventId, data);
        }

        var newWarnings = world.Warnings.Skip(warnings).Select(w => "warning:" + w);
        var newErrors = world.Errors.Skip(errors).Select(e => "error:" + e);
        // Compares the complete new output: an empty line demands that nothing was logged, and any
        // other demands exactly that one warning or error.
        Assert.Equal(line.Length == 0 ? [] : [line], newWarnings.Concat(newErrors));
    }

    [Fact]
    public void Ads_leave_their_registry_once_nothing_more_can_reach_them()
    {
        // Both registries are static and keyed by ad id. The steps below share them and the
        // recorded calls, so their order matters.
        var banners = BannerController.controller!.banners;
        var interstitials = InterstitialController.controller!.activeAds;

        // Destroyed before it was shown: gone at once, and the web view's banner is not unloaded.
        var unshown = Take(AdUnit.Banner);
        unshown.Destroy();
        Assert.False(banners.ContainsKey(unshown.identifier));
        Assert.DoesNotContain("UnloadBanner()", webView.Calls);

        // A show that failed, then destroyed: gone.
        var failed = Take(AdUnit.Interstitial);
        failed.Show();
        Send(AdUnit.Interstitial, failed.identifier, "shown", "false");
        // A failed show does not remove the ad by itself; the owner's Destroy does.
        Assert.True(interstitials.ContainsKey(failed.identifier));
        failed.Destroy();
        Assert.False(interstitials.ContainsKey(failed.identifier));

        // Destroyed while the web view holds it: kept until the web view's final event.
        var shown = Take(AdUnit.Banner);
        var other = Take(AdUnit.Banner);
        Assert.NotEqual(shown.identifier, other.identifier);
        shown.Show();
        Send(AdUnit.Banner, shown.identifier, "shown", "true");
        shown.Destroy();
        Assert.Equal("UnloadBanner()", webView.Calls[^1]);
        Assert.True(banners.ContainsKey(shown.identifier));
        // The second banner proves that destroying the shown one, and later its "unloaded" event,
        // is matched by id.
        Assert.True(banners.ContainsKey(other.identifier));
        Send(AdUnit.Banner, shown.identifier, "unloaded", "");
        Assert.False(banners.ContainsKey(shown.identifier));

        // A banner another one was shown over: destroyed, registered until it goes.
        var overridden = Take(AdUnit.Banner);
        overridden.Show();
        Send(AdUnit.Banner, overridden.identifier, "shown", "true");
        // Called on the controller directly, since Send has no Java method for "override" and
        // would turn it into "OnAdHidden".
        BannerController.HandleAdEvent(overridden.identifier, "override", "");
        Assert.True(overridden.isDestroyed);
        Assert.True(banners.ContainsKey(overridden.identifier));
        Assert.Contains("[CP] You've shown another banner w/o properly destroying previous banner.", world.Warnings);
        webView.Calls.Clear();
        // The ad is already destroyed by the override, yet this second Destroy is what takes it
        // out of the registry, and it must not unload the banner that replaced it.
        overridden.Destroy();
        Assert.Empty(webView.Calls);
        Assert.False(banners.ContainsKey(overridden.identifier));
    }

    [Fact]
    public void The_rewarded_listener_hands_calls_from_another_thread_to_the_main_thread()
    {
        // The test runner may build the fixture on another thread than the one running the test.
        ThreadUtility.SetMainThreadId();
        var ad = (Rewarded)Take(AdUnit.Rewarded);
        var threads = new List<int>();
        ad.Shown += () => threads.Add(Environment.CurrentManagedThreadId);
        ad.Show();
        var listener = webView.Listeners[ad.identifier];

        // Join returns only after the listener call has ended, so the empty list proves that Shown
        // was not raised on the library's thread. The event waits for the next Step, which raises
        // it on the thread running the test.
        var library = new Thread(() => listener.Invoke("OnAdEventReceived", ad.identifier, "shown", "true"));
        library.Start();
        library.Join();
        Assert.Empty(threads);
        world.Host.Step();

        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Contains($"ENTER callback OnAndroidAdEventReceived: {ad.identifier} shown true", world.Infos);
    }

    private static string Kind(AdUnit unit) => unit.ToString().ToLowerInvariant();

    /// <summary>
    /// The static handler of a unit's controller, for events that are to skip the Java receiver or
    /// listener.
    /// </summary>
    private static AdAction Router(AdUnit unit) => unit switch
    {
        AdUnit.Banner => BannerController.HandleAdEvent,
        AdUnit.Interstitial => InterstitialController.HandleAdEvent,
        _ => RewardedController.HandleAdEvent,
    };

    /// <summary>
    /// Polled while the queues are still being filled, so a missing "default" queue means not ready
    /// instead of an exception. One creative with both assets on disk and a remote host asset
    /// address is enough.
    /// </summary>
    private bool Ready(AdUnit unit) =>
        ((AdUnitControllerBase)service.GetAdUnitController(unit)).placementQueues.TryGetValue("default", out var queue)
        && queue.queue.Any(c => c.HostAssetReady && c.ContentAssetReady && c.remoteHostAssetUrl.Length > 0);

    /// <summary>
    /// Uses the indexer, which throws when the queue is missing; the constructor has waited for it
    /// by then.
    /// </summary>
    private AdQueue Queue(AdUnit unit) => ((AdUnitControllerBase)service.GetAdUnitController(unit)).placementQueues["default"];

    private WebViewAd Take(AdUnit unit) => Assert.IsAssignableFrom<WebViewAd>(service.GetAd(unit));

    /// <summary>
    /// Subscribes to the four events common to all ads and returns the live list, which grows as
    /// events arrive. Call it before Show, or early events are lost.
    /// </summary>
    private static List<string> Record(IAd ad)
    {
        var events = new List<string>();
        ad.Shown += () => events.Add("shown");
        ad.Hidden += () => events.Add("hidden");
        ad.ShowFailed += () => events.Add("failed");
        ad.Clicked += () => events.Add("clicked");
        return events;
    }

    /// <summary>Sends an event as the device library does (receiver message or rewarded listener) and steps a frame.</summary>
    private void Send(AdUnit unit, string id, string eventId, string data)
    {
        if (unit == AdUnit.Rewarded)
        {
            // An id that was never shown has no recorded listener, so a fresh one carries the
            // stray event to the same controller.
            var listener = webView.Listeners.GetValueOrDefault(id) ?? new RewardedAndroidListner();
            listener.Invoke("OnAdEventReceived", id, eventId, data);
        }
        else
        {
            var receiver = unit == AdUnit.Banner ? WebViewClasses.BannerReceiver : WebViewClasses.InterstitialReceiver;
            // Banner arms come first because the later arms match any unit. The data picks the
            // method only for "shown": with "false" an interstitial gets "OnAdFailedToShow". The
            // message itself carries just the id, so other data is dropped here. An event without
            // an arm ends as "OnAdHidden".
            var method = (unit, eventId, WebViewClasses.ParseFlag(data)) switch
            {
                (AdUnit.Banner, "shown", true) => "OnBannerShown",
                (AdUnit.Banner, "shown", false) => "OnBannerFailedToShow",
                (AdUnit.Banner, "click", _) => "OnBannerClicked",
                (AdUnit.Banner, "unloaded", _) => "OnBannerUnloaded",
                (_, "shown", true) => "OnAdShown",
                (_, "shown", false) => "OnAdFailedToShow",
                (_, "click", _) => "OnAdClicked",
                _ => "OnAdHidden",
            };
            JavaBridge.SendMessage(receiver, method, id);
        }

        // Callers assert right after Send, so the frame that delivers queued events has to run
        // here.
        world.Host.Step();
    }
}
