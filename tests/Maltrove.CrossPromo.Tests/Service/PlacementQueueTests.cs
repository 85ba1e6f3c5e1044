/*
 * Checks how a placement's AdQueue picks a creative, and how the controllers and the service
 * expose that choice. Entries are handed to a controller, which builds one queue per placement.
 * Each selection may change the queue's state: currentAdIndex is the rotation position,
 * notReadyElements holds the indexes passed over as not ready, and isAnyAdReady says whether some
 * creative was ever ready. Advance moves the position on after an impression. Files become ready
 * only through MakeLocal or a completed ManualFetch, so each test decides which creatives can be
 * chosen.
 */
namespace Maltrove.CrossPromo.Tests.Service;

/// <summary>Selection, rotation and availability of one placement, on a service that is not started (no source).</summary>
public sealed class PlacementQueueTests : IDisposable
{
    /// <summary>
    /// Entries get the identifier "app." plus the lower-case name, so an entry called "Installed"
    /// belongs to this app and is filtered out.
    /// </summary>
    private readonly HouseAdsWorld world = new(installedApps: "app.installed");
    private readonly CrossPromoService service = new();
    private readonly ManualFetch fetch = new();

    public PlacementQueueTests()
    {
        // Hand-overs start a prefetch, which would otherwise leave the test; with the manual fetch
        // those downloads simply stay pending.
        service.AssetsDownloadManager.Fetch = fetch.Fetch;
    }

    public void Dispose() => world.Dispose();

    private AdQueue HandOver(AdUnit unit, params WaterfallEntry[] entries)
    {
        // The cast reaches placementQueues, which the tests read through the base class and not
        // through the value the service returns.
        var controller = (AdUnitControllerBase)service.GetAdUnitController(unit);
        controller.SetWaterfallsData([.. entries]);
        return controller.placementQueues["default"];
    }

    private static string? Name(AdData? creative) => creative?.name;

    [Fact]
    public void The_walkthrough_with_only_B_local_records_the_others_and_rotates_after_each_impression()
    {
        var queue = HandOver(AdUnit.EmbeddedSquare, Creatives.Entry("A"), Creatives.Entry("B"), Creatives.Entry("C"));
        Creatives.MakeLocal(queue.queue[1]);

        // Selection starts at index 0, passes over A and stops at B, so A's index is recorded and
        // the position becomes 1.
        Assert.Equal("B", Name(queue.GetNextReadyQueueElement(false, true)));
        Assert.True(queue.isAnyAdReady);
        Assert.Equal([0], queue.notReadyElements);
        Assert.Equal(1, queue.currentAdIndex);

        // Selecting again without an impression gives the same creative and adds no duplicate
        // record.
        Assert.Equal("B", Name(queue.GetNextReadyQueueElement(false, true)));
        Assert.Equal([0], queue.notReadyElements);

        queue.Advance();
        Assert.Equal(2, queue.currentAdIndex);
        // From index 2, C is not ready and is recorded, then the search wraps past A, whose record
        // isn't doubled, and ends at B with the position back at 1.
        Assert.Equal("B", Name(queue.GetNextReadyQueueElement(false, true)));
        Assert.Equal([0, 2], queue.notReadyElements);
        Assert.Equal(1, queue.currentAdIndex);

        // A's files arrive: the records come first and the index stays where it is.
        Creatives.MakeLocal(queue.queue[0]);
        // A recorded creative that has become ready goes before the rotation. Its record is
        // removed, leaving only C's index 2, and the rotation can later continue from 1.
        Assert.Equal("A", Name(queue.GetNextReadyQueueElement(false, true)));
        Assert.Equal([2], queue.notReadyElements);
        Assert.Equal(1, queue.currentAdIndex);
    }

    [Fact]
    public void The_prefetch_never_fetches_a_creative_of_an_installed_app_and_takes_one_creative_per_step()
    {
        var queue = HandOver(
            AdUnit.Banner,
            Creatives.Entry("Installed", host: "https://cdn.test/installed.html"),
            Creatives.Entry("B", host: "https://cdn.test/b.html"),
            Creatives.Entry("C", host: "https://cdn.test/c.html"));
        // The installed app's entry is skipped without a request, and the step ends with B's two
        // files; C has to wait for another step.
        Assert.Equal(["https://cdn.test/b.mp4", "https://cdn.test/b.html"], fetch.Started);

        fetch.Succeed("https://cdn.test/b.mp4");
        fetch.Succeed("https://cdn.test/b.html");
        // B now has both files, so the next step passes it and asks for C.
        queue.QueueNextAdForDownload();
        Assert.Equal(["https://cdn.test/b.mp4", "https://cdn.test/b.html", "https://cdn.test/c.mp4", "https://cdn.test/c.html"], fetch.Started);
        Assert.Equal("B", Name(queue.GetNextReadyQueueElement(true, true)));
    }

    [Fact]
    public void A_hand_over_keeps_every_value_of_the_entry_in_its_creative()
    {
        var entry = Creatives.Entry("A", host: "https://cdn.test/a.html");
        entry.impressionUrl = "https://track.test/imp/a";
        entry.clickUrl = "https://track.test/click/a";
        entry.appStoreProductPageId = "page-7";
        entry.alternativeClickUrl = "https://store.test/a";
        var creative = Assert.Single(HandOver(AdUnit.Interstitial, entry).queue);

        // The two lists are matched by position, so a property added to one needs its value at the
        // same place in the other. creationId is expected to equal the content url.
        Assert.Equal(
            ["app.a", "A", "https://cdn.test/a.html", "https://cdn.test/a.mp4", "https://track.test/imp/a", "https://track.test/click/a", "https://cdn.test/a.mp4", "game", "page-7", "https://store.test/a"],
            [creative.internalIdentifier, creative.name, creative.remoteHostAssetUrl, creative.remoteContentAssetUrl, creative.impressionUrl, creative.clickUrl,
             creative.creationId, creative.mediaType, creative.appStoreProductPageId, creative.alternativeClickUrl]);
    }

    [Fact]
    public void Nothing_is_recorded_until_some_creative_was_ready_once()
    {
        var queue = HandOver(AdUnit.EmbeddedSquare, Creatives.Entry("A"), Creatives.Entry("B"));
        // With no creative ready so far, a failed search must leave no trace: no records, and the
        // position still at 0.
        Assert.Null(queue.GetNextReadyQueueElement(false, true));
        Assert.False(queue.isAnyAdReady);
        Assert.Empty(queue.notReadyElements);
        Assert.Equal(0, queue.currentAdIndex);
    }

    [Fact]
    public void Polling_availability_uses_up_the_preference_for_a_record_so_the_next_ad_comes_from_the_rotation()
    {
        var queue = HandOver(AdUnit.EmbeddedSquare, Creatives.Entry("A"), Creatives.Entry("B"), Creatives.Entry("C"));
        Creatives.MakeLocal(queue.queue[1]);
        // This poll runs a real selection: B is found, A is recorded as not ready and the position
        // moves to 1.
        Assert.True(service.GetAdUnitController(AdUnit.EmbeddedSquare).IsAdAvailableForPlacement("default"));
        Creatives.MakeLocal(queue.queue[0]);

        // The second poll picks A from the records and so uses its record up, although no ad is
        // handed out.
        Assert.True(service.GetAdUnitController(AdUnit.EmbeddedSquare).IsAdAvailableForPlacement("default"));
        Assert.Empty(queue.notReadyElements);
        var square = Assert.IsType<EmbeddedSquare>(service.GetAdUnitController(AdUnit.EmbeddedSquare).GetAdForPlacement("default"));
        // With no record left, the ad comes from the rotation position 1, which is B and not the
        // newly ready A.
        Assert.Equal("app.b", square.currentlyDisplayedAdInfo.promotedAppId);
    }

    [Fact]
    public void After_an_impression_on_the_last_creative_the_next_selection_starts_again_at_the_first()
    {
        var queue = HandOver(AdUnit.EmbeddedSquare, Creatives.Entry("A"), Creatives.Entry("B"));
        queue.queue.ForEach(Creatives.MakeLocal);
        Assert.Equal("A", Name(queue.GetNextReadyQueueElement(false, true)));
        queue.Advance();
        Assert.Equal("B", Name(queue.GetNextReadyQueueElement(false, true)));
        queue.Advance();
        // Advance doesn't wrap. With two creatives the position may rest at 2, one past the end,
        // so code that indexes the queue with it must allow for that.
        Assert.Equal(2, queue.currentAdIndex);
        // The wrap to 0 happens here, inside the selection.
        Assert.Equal("A", Name(queue.GetNextReadyQueueElement(false, true)));
        Assert.Equal(0, queue.currentAdIndex);
    }

    [Fact]
    public void A_banner_is_available_for_the_square_check_but_not_given_without_a_host_page()
    {
        HandOver(AdUnit.Banner, Creatives.Entry("A")).queue.ForEach(Creatives.MakeLocal);
        var banners = service.GetAdUnitController(AdUnit.Banner);
        // The availability check is content with a local content file, while getting a banner also
        // needs its host page. A true answer therefore doesn't guarantee an ad.
        Assert.True(banners.IsAdAvailableForPlacement("default"));
        Assert.Null(banners.GetAdForPlacement("default"));

        // The second hand-over replaces the queue; the same controller object then serves the new
        // creative.
        HandOver(AdUnit.Banner, Creatives.Entry("A", host: "https://cdn.test/banner.html")).queue.ForEach(Creatives.MakeLocal);
        var first = Assert.IsType<Banner>(banners.GetAdForPlacement("default"));
        var second = Assert.IsType<Banner>(banners.GetAdForPlacement("default"));
        // Each call creates a separate banner even for the same creative, and the controller keeps
        // both, told apart by an identifier as long as a hyphenated GUID (36 characters).
        Assert.NotEqual(first.identifier, second.identifier);
        Assert.Equal(36, first.identifier.Length);
        Assert.Equal(2, ((BannerController)banners).banners.Count);
        Assert.Equal("/local/A.html", first.localHostAssetUrl);
    }

    [Fact]
    public void Before_and_after_an_empty_hand_over_nothing_is_available()
    {
        var controller = service.GetAdUnitController(AdUnit.Interstitial);
        Assert.False(controller.IsAvailable);
        Assert.False(controller.IsAdAvailableForPlacement("default"));
        controller.SetWaterfallsData([]);
        // IsAvailable reports that a hand-over has arrived, even an empty one; it says nothing
        // about there being an ad.
        Assert.True(controller.IsAvailable);
        Assert.False(controller.IsAdAvailableForPlacement("default"));
        Assert.Null(controller.GetAdForPlacement("default"));
        Assert.Contains("[CP] Received waterfalls for Interstitial. Entries: 0", world.Infos);
    }

    [Fact]
    public void A_new_hand_over_replaces_the_queues_and_a_creative_without_a_video_key_keeps_what_was_built()
    {
        var controller = (AdUnitControllerBase)service.GetAdUnitController(AdUnit.Rewarded);
        controller.SetWaterfallsData([Creatives.Entry("A", placement: "first")]);
        var broken = Creatives.Entry("C", placement: "second");
        // Building a creative looks up its content url under a video key, so this dictionary makes
        // the second entry throw.
        broken.contentAssetsUrl = new Dictionary<string, string> { ["image"] = "x" };
        Assert.Throws<KeyNotFoundException>(() => controller.SetWaterfallsData([Creatives.Entry("B", placement: "second"), broken]));
        // The old queues are dropped before the new ones are built, and entries are built in
        // order. When C throws, "first" is already gone and B stays in "second".
        Assert.Equal(["second"], controller.placementQueues.Keys);
        Assert.Equal(["B"], controller.placementQueues["second"].queue.Select(c => c.name));
        // Only the first hand-over reached its closing log line; the one that threw did not.
        Assert.Single(world.Infos, i => i == "[CP] Finished setting waterfalls data for Rewarded");
    }

    [Fact]
    public void AdvanceQueue_needs_a_placement_and_ignores_one_without_a_queue()
    {
        var queue = HandOver(AdUnit.EmbeddedSquare, Creatives.Entry("A"), Creatives.Entry("B"));
        var controller = service.GetAdUnitController(AdUnit.EmbeddedSquare);
        controller.AdvanceQueue("elsewhere");
        Assert.Equal(0, queue.currentAdIndex);

        controller.AdvanceQueue("");
        Assert.Equal(0, queue.currentAdIndex);
        // In this mode an argument error is written to the error log in place of being thrown, and
        // the call returns without moving the queue.
        Assert.Contains(world.Errors, e => e.Contains("Exception has not been thrown!", StringComparison.Ordinal) && e.Contains("placement", StringComparison.Ordinal));

        // From here the same mistake is thrown to the caller, so the test covers both modes with
        // one argument.
        Exceptions.Reset(true);
        Assert.Throws<ArgumentNullException>(() => controller.AdvanceQueue(""));
    }

    [Fact]
    public void A_creative_of_an_installed_app_is_neither_offered_nor_prefetched()
    {
        var installed = Creatives.Entry("Installed");
        var queue = HandOver(AdUnit.EmbeddedSquare, installed, Creatives.Entry("B"));
        Assert.Equal(["https://cdn.test/b.mp4"], fetch.Started);
        // Even with its file local the creative must stay out, which shows that the filter decides
        // and not readiness.
        Creatives.MakeLocal(queue.queue[0]);
        Creatives.MakeLocal(queue.queue[1]);
        Assert.Equal("B", Name(queue.GetNextReadyQueueElement(false, true)));
        queue.Advance();
        // After B the position is past the end; the search wraps, passes over the installed app at
        // index 0 and returns to B.
        Assert.Equal("B", Name(queue.GetNextReadyQueueElement(false, true)));
        // A filtered creative isn't recorded as not ready. A record would give it preference over
        // the rotation later.
        Assert.Empty(queue.notReadyElements);
        Assert.False(service.CanShowAd(queue.queue[0].FilterArgs));
    }

    [Theory]
    [InlineData(typeof(Banner), AdUnit.Banner)]
    [InlineData(typeof(EmbeddedSquare), AdUnit.EmbeddedSquare)]
    [InlineData(typeof(Interstitial), AdUnit.Interstitial)]
    [InlineData(typeof(Rewarded), AdUnit.Rewarded)]
    public void Typed_forms_map_the_ad_class_to_its_unit(Type type, AdUnit unit) =>
        Assert.Equal(unit, CrossPromoService.ConvertTypeToAdUnit(type));

    [Fact]
    public void Unknown_types_and_units_are_argument_errors()
    {
        Assert.Equal("Unsupported ad type: IAd (Parameter 'type')", Assert.Throws<ArgumentException>(() => CrossPromoService.ConvertTypeToAdUnit(typeof(IAd))).Message);
        // 4 and -1 match no unit, so the lookup fails with the parameter's name and doesn't fall
        // back to some controller.
        Assert.Equal("adUnit", Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAdUnitController((AdUnit)4)).ParamName);
        Assert.Equal("adUnit", Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAdUnitConfiguration((AdUnit)(-1))).ParamName);
        // For a valid unit on a service without a source the answers are plain false and null, not
        // exceptions.
        Assert.False(service.IsAdAvailable(AdUnit.Banner));
        Assert.Null(service.GetAd(AdUnit.Banner));
    }

    [Fact]
    public void The_supported_banner_size_is_320_by_50()
    {
        Assert.Equal(new System.Numerics.Vector2(320, 50), BannerController.GetSupportedBannerSize());
    }
}
