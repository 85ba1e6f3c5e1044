/*
 * Drives the AssetsDownloadManager of a CrossPromoService that is never started, with a
 * hand-operated fetch in place of the network. Tests either queue urls directly or hand entries to
 * an ad unit controller, whose placement queue then asks for the files itself. A download stays
 * open until the test calls Succeed or Fail on the fetch, so the order of starts, the slots in use
 * and the retries can be checked step by step. The world supplies the captured log lines and the
 * pumping that delayed retries need.
 */
namespace Maltrove.CrossPromo.Tests.Service;

/// <summary>The creative prefetch: one request per file, the priority queue, the concurrency limit and failed files.</summary>
public sealed class DownloadManagerTests : IDisposable
{
    private const string Host = "https://cdn.test/banner.html";
    private readonly HouseAdsWorld world = new();
    private readonly CrossPromoService service = new();
    private readonly ManualFetch fetch = new();

    public DownloadManagerTests()
    {
        // The fetch must be replaced before anything is queued, because a free slot starts a
        // download inside the queueing call.
        Downloads.Fetch = fetch.Fetch;
        // A short backoff keeps the retry test quick; the retry still comes later and not inside
        // the failure callback.
        Downloads.RetryBackoff = TimeSpan.FromMilliseconds(10);
    }

    private AssetsDownloadManager Downloads => service.AssetsDownloadManager;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Handing over entries already starts the prefetch for the first eligible creative, so Started
    /// is filled when this returns. Entries that name no placement land in the "default" queue.
    /// </summary>
    private AdQueue HandOver(AdUnit unit, params WaterfallEntry[] entries)
    {
        var controller = (AdUnitControllerBase)service.GetAdUnitController(unit);
        controller.SetWaterfallsData([.. entries]);
        return controller.placementQueues["default"];
    }

    [Fact]
    public void Two_banners_on_one_host_page_share_its_request_and_the_second_ask_moves_it_ahead()
    {
        // A limit of 0 holds everything in the waiting queue, which lets the keys be read before
        // anything leaves.
        Downloads.MaximumActiveDownloads = 0;
        var a = new AdData { name = "A", remoteHostAssetUrl = Host };
        var b = new AdData { name = "B", remoteHostAssetUrl = Host };
        Downloads.QueueAssetDownload("https://cdn.test/first.mp4", true, a, 2);
        Downloads.QueueAssetDownload(Host, false, a, 2);
        Assert.Equal(2f, Downloads.GetQueuedPriority(Host));
        // Asking again for a waiting url adds the creative to the existing request and lowers its
        // key from 2 to 1; a lower key leaves earlier.
        Downloads.QueueAssetDownload(Host, false, b, 2);
        Assert.Equal(1f, Downloads.GetQueuedPriority(Host));
        Assert.Equal(2, Downloads.GetRequest(Host)!.elements.Count);

        // The page now leaves before the file queued earlier with key 2.
        Downloads.MaximumActiveDownloads = 1;
        Downloads.QueueAssetDownload("https://cdn.test/later.mp4", true, a, 2);
        // One slot is open and three files wait: the page with key 1, and first.mp4 and later.mp4
        // with key 2. The page wins although first.mp4 was queued before it.
        Assert.Equal([Host], fetch.Started);
        fetch.Succeed(Host);
        // The request was queued with isContent false, so its path goes to the host field of both
        // attached creatives.
        Assert.Equal(ManualFetch.PathOf(Host), a.localHostAssetUrl);
        Assert.Equal(ManualFetch.PathOf(Host), b.localHostAssetUrl);
        // The freed slot goes to first.mp4 and not later.mp4: both have key 2, so the earlier one
        // leaves first.
        Assert.Equal("https://cdn.test/first.mp4", fetch.Started[^1]);
    }

    [Fact]
    public void The_walk_reaches_the_second_banner_once_the_first_is_local_and_its_shared_page_path_is_set_at_once()
    {
        var queue = HandOver(AdUnit.Banner, Creatives.Entry("A", Host), Creatives.Entry("B", Host));
        // One step of the walk asks for the content file and then the page of a single creative;
        // b.mp4 is not requested yet.
        Assert.Equal(["https://cdn.test/a.mp4", Host], fetch.Started);
        fetch.Succeed(Host);
        fetch.Succeed("https://cdn.test/a.mp4");
        // A now has both files, so this step reaches B. Its page is already known and is set
        // without a fetch, which leaves only b.mp4 to download.
        queue.QueueNextAdForDownload();
        Assert.Equal(ManualFetch.PathOf(Host), queue.queue[1].localHostAssetUrl);
        Assert.Equal(1, fetch.Started.Count(u => u == Host));
        Assert.Equal("https://cdn.test/b.mp4", fetch.Started[^1]);
    }

    [Fact]
    public void A_cached_file_sets_the_path_before_the_call_returns()
    {
        // For a url listed here the fetch reports success inside the call, so the manager must
        // cope with a completion that arrives before the start has returned.
        fetch.Cached.Add("https://cdn.test/a.mp4");
        var creative = new AdData { name = "A", remoteContentAssetUrl = "https://cdn.test/a.mp4" };
        var before = Downloads.ActiveDownloads;
        Downloads.QueueAssetDownload(creative.remoteContentAssetUrl, true, creative, 2);
        Assert.Equal("/cache/a.mp4", creative.localContentAssetUrl);
        // The slot taken for the cached file has to be given back by the same call.
        Assert.Equal(before, Downloads.ActiveDownloads);
        Assert.Contains("[CP] Received asset https://cdn.test/a.mp4 /cache/a.mp4", world.Infos);
    }

    [Fact]
    public void Four_files_with_the_limit_three_start_three_and_the_fourth_when_one_completes()
    {
        var creative = new AdData();
        foreach (var n in new[] { 1, 2, 3, 4 })
        {
            Downloads.QueueAssetDownload($"https://cdn.test/{n}.mp4", true, creative, 2);
        }

        // The limit isn't set in this test, so three is the manager's starting value. The first
        // three start in the order asked and the fourth waits.
        Assert.Equal(["https://cdn.test/1.mp4", "https://cdn.test/2.mp4", "https://cdn.test/3.mp4"], fetch.Started);
        Assert.True(Downloads.IsQueued("https://cdn.test/4.mp4"));
        // Completing the second file, not the first, shows that any finished download makes room;
        // the count returns to 3 once 4.mp4 starts.
        fetch.Succeed("https://cdn.test/2.mp4");
        Assert.Equal("https://cdn.test/4.mp4", fetch.Started[^1]);
        Assert.Equal(3, Downloads.ActiveDownloads);
    }

    [Fact]
    public void A_file_asked_for_again_while_it_downloads_is_attached_and_not_fetched_twice()
    {
        var first = new AdData { name = "A" };
        var second = new AdData { name = "B" };
        Downloads.QueueAssetDownload("https://cdn.test/a.mp4", true, first, 2);
        Downloads.QueueAssetDownload("https://cdn.test/a.mp4", true, second, 2);
        Assert.Single(fetch.Started);
        // The url is already downloading, so the second ask must not put it back in the waiting
        // queue either.
        Assert.False(Downloads.IsQueued("https://cdn.test/a.mp4"));
        fetch.Succeed("https://cdn.test/a.mp4");
        Assert.Equal("/cache/a.mp4", second.localContentAssetUrl);

        // Known now: a third creative gets the path at once.
        var third = new AdData();
        Downloads.QueueAssetDownload("https://cdn.test/a.mp4", true, third, 2);
        Assert.Equal("/cache/a.mp4", third.localContentAssetUrl);
        Assert.Single(fetch.Started);
    }

    [Fact]
    public void A_creative_whose_page_another_unit_queued_first_waits_for_that_request_and_gets_the_page()
    {
        // Interstitials and rewarded ads share one host page; the rewarded walk finds it waiting.
        Downloads.MaximumActiveDownloads = 1;
        HandOver(AdUnit.Interstitial, Creatives.Entry("I", Host));
        var rewarded = HandOver(AdUnit.Rewarded, Creatives.Entry("R", Host)).queue[0];
        // With one slot, i.mp4 is downloading and the page waits. The rewarded creative's ask for
        // the same page lowers its key to 1, which puts it ahead of r.mp4.
        Assert.Equal(1f, Downloads.GetQueuedPriority(Host));

        fetch.Succeed("https://cdn.test/i.mp4");
        Assert.Equal(Host, fetch.Started[^1]);
        // One completion serves creatives of two units; the freed slot then starts r.mp4, which is
        // why it can be completed next.
        fetch.Succeed(Host);
        fetch.Succeed("https://cdn.test/r.mp4");

        Assert.True(rewarded.HostAssetReady && rewarded.ContentAssetReady);
        Assert.Equal(1, fetch.Started.Count(u => u == Host));
    }

    [Fact]
    public void Prewarm_two_ahead_with_nothing_cached_requests_only_the_first_creative()
    {
        var queue = HandOver(AdUnit.EmbeddedSquare, Creatives.Entry("A"), Creatives.Entry("B"), Creatives.Entry("C"));
        Assert.Equal(["https://cdn.test/a.mp4"], fetch.Started);
        // Both steps of the prewarm stop at A because it isn't local yet, so neither asks for B.
        queue.StartDownloadingAssets(2);
        Assert.Equal(["https://cdn.test/a.mp4"], fetch.Started);
        // The hand-over attached A once and the two prewarm steps attached it twice more: 1 + 2 =
        // 3. The same creative may appear several times in one request.
        Assert.Equal(3, Downloads.GetRequest("https://cdn.test/a.mp4")!.elements.Count);

        // With A cached the walk reaches B.
        fetch.Succeed("https://cdn.test/a.mp4");
        queue.StartDownloadingAssets(2);
        Assert.Equal(["https://cdn.test/a.mp4", "https://cdn.test/b.mp4"], fetch.Started);
    }

    [Fact]
    public void A_failed_file_is_tried_once_more_and_then_passed_over_so_the_next_creative_is_fetched()
    {
        // Passing over a failed creative replaces "a failed file is never fetched again and blocks the
        // creatives after it": the second attempt failing marks it failed, and the walk moves on.
        // Nothing walks the queue by hand: no impression comes while nothing is shown, so the failure
        // itself has to move the prefetch on.
        HandOver(AdUnit.EmbeddedSquare, Creatives.Entry("A"), Creatives.Entry("B"));
        fetch.Fail("https://cdn.test/a.mp4");
        Assert.Contains("[CP] Could not download asset https://cdn.test/a.mp4", world.Errors);
        // The first failure is logged at once, but the second attempt waits for the backoff, so
        // there is still one start here.
        Assert.Single(fetch.Started);

        // Pumping lets the delayed retry run; a pending fetch is the sign that it has started.
        world.Pump(() => fetch.Pending.Count == 1);
        Assert.Equal(2, fetch.Started.Count(u => u == "https://cdn.test/a.mp4"));
        fetch.Fail("https://cdn.test/a.mp4");
        Assert.True(Downloads.IsFailed("https://cdn.test/a.mp4"));
        Assert.False(Downloads.IsQueued("https://cdn.test/a.mp4"));
        // The second failure marks the url failed and also moves the walk on to B, without a call
        // from the test.
        Assert.Equal("https://cdn.test/b.mp4", fetch.Started[^1]);
        // Pumping on gives a third attempt the chance to appear; the count must stay at 2, and the
        // one active download is b.mp4.
        world.PumpFor(0.1);
        Assert.Equal(2, fetch.Started.Count(u => u == "https://cdn.test/a.mp4"));
        Assert.Equal(1, Downloads.ActiveDownloads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_found_unusable_leaves_every_creative_that_had_it_and_is_not_fetched_again(bool isContent)
    {
        var url = isContent ? "https://cdn.test/a.mp4" : Host;
        var first = new AdData { name = "A" };
        var second = new AdData { name = "B" };
        Downloads.QueueAssetDownload(url, isContent, first, 2);
        fetch.Succeed(url);
        Downloads.QueueAssetDownload(url, isContent, second, 2);
        // Content and host files fill different fields, so both theory cases read the one that
        // matches the flag.
        string PathIn(AdData creative) => isContent ? creative.localContentAssetUrl : creative.localHostAssetUrl;
        // This creative was attached after the file had arrived, yet it must still be remembered
        // for the clearing that follows.
        Assert.Equal(ManualFetch.PathOf(url), PathIn(second));

        // Withdrawing a file has to clear the path in both creatives, or a queue would go on
        // treating them as ready.
        Downloads.MarkUnusable(url);
        Assert.Empty(PathIn(first));
        Assert.Empty(PathIn(second));
        Assert.True(Downloads.IsFailed(url));

        var later = new AdData { name = "C" };
        // A failed url is refused without a start, so the only fetch remains the one from the
        // beginning.
        Downloads.QueueAssetDownload(url, isContent, later, 2);
        Assert.Single(fetch.Started);
        Assert.Empty(PathIn(later));
    }

    [Fact]
    public void A_failed_download_frees_its_slot_for_the_next_waiting_file()
    {
        Downloads.MaximumActiveDownloads = 1;
        Downloads.QueueAssetDownload("https://cdn.test/a.mp4", true, new AdData(), 2);
        Downloads.QueueAssetDownload("https://cdn.test/b.mp4", true, new AdData(), 2);
        Assert.Equal(["https://cdn.test/a.mp4"], fetch.Started);

        fetch.Fail("https://cdn.test/a.mp4");
        // Nothing has been pumped, so a.mp4 is only due for its retry; while it waits it doesn't
        // occupy the single slot, and b.mp4 takes it.
        Assert.Equal(["https://cdn.test/a.mp4", "https://cdn.test/b.mp4"], fetch.Started);
        Assert.Equal(1, Downloads.ActiveDownloads);
    }

    [Fact]
    public void Stopping_empties_the_waiting_queue_and_a_later_ask_only_attaches()
    {
        Downloads.MaximumActiveDownloads = 0;
        var creative = new AdData();
        Downloads.QueueAssetDownload("https://cdn.test/a.mp4", true, creative, 2);
        Downloads.StopAllDownloads();
        Assert.False(Downloads.IsQueued("https://cdn.test/a.mp4"));
        Downloads.MaximumActiveDownloads = 3;
        // Stopping takes the url out of the waiting queue but keeps its request. This ask finds
        // that request and adds a second element, so nothing starts although three slots are free.
        Downloads.QueueAssetDownload("https://cdn.test/a.mp4", true, creative, 2);
        Assert.Empty(fetch.Started);
        Assert.Equal(2, Downloads.GetRequest("https://cdn.test/a.mp4")!.elements.Count);
    }

    [Fact]
    public void A_success_for_an_unknown_url_is_warned_and_frees_its_slot()
    {
        var creative = new AdData();
        // This fetch answers at once with a url that was never asked for, so no request can be
        // matched to the completion.
        Downloads.Fetch = (url, ok, _) => ok("https://elsewhere.test/x", "/cache/x");
        Downloads.QueueAssetDownload("https://cdn.test/a.mp4", true, creative, 2);
        Assert.Contains("[CP] Could not find matching request for url https://elsewhere.test/x", world.Warnings);
        // The slot is released even though no request matched; otherwise each such answer would
        // lower the number of usable slots for good.
        Assert.Equal(0, Downloads.ActiveDownloads);
        Assert.Empty(creative.localContentAssetUrl);
    }
}
