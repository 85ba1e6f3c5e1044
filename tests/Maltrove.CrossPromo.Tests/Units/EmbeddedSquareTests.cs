/*
 * Checks how the embedded square plays, advances, fails, follows clicks and ends, with real files,
 * a real decoder and a local server. A test starts the service, usually through StartWithAllLocal,
 * takes a square, attaches Record to it and calls Show. It then pumps frames until the recorded
 * events or the server's request counts reach what it expects. Playback and main-thread work move
 * on only while the world steps frames, so a result is waited for with Pump before it is asserted.
 */
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Video;
using Maltrove.Privacy;
using Maltrove.Utility;

namespace Maltrove.CrossPromo.Tests.Units;

/// <summary>
/// The embedded square playing the local Quib server's square videos (Lantern Walk, Moon Moths,
/// Cellar Cats, in the server's order) from the asset cache through the engine's video player and
/// the system's ffmpeg. Videos run on the stepped clock; decoding runs in real time.
/// </summary>
public sealed class EmbeddedSquareTests : IDisposable
{
    /// <summary>
    /// The server's links number these creatives: A has /imp/3 and /click/3, and B has /click/4.
    /// </summary>
    private const string A = "com.gloamery.demo.lanternwalk";
    private const string B = "com.gloamery.demo.moonmoths";
    private const string C = "com.gloamery.demo.cellarcats";

    /// <summary>
    /// The dispatch is needed because a show sets up its player through the main-thread queue,
    /// which the host service drains once a frame.
    /// </summary>
    private readonly HouseAdsWorld world = new HouseAdsWorld().WithMainThreadDispatch();
    private readonly SceneNode host;
    private readonly TextureRef texture = TextureRef.CreateDynamic(64, 64, "square");
    private CrossPromoService service = null!;

    public EmbeddedSquareTests()
    {
        // The world is built in a field initializer, so its reset of the consent statuses has
        // already run and does not undo these.
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        FakePrivacy.Statuses[ConsentType.Analytics] = ConsentStatus.Granted;
        host = new SceneNode("Square host");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Waits for four shows of three creatives, so the fourth proves that the order wraps round to
    /// A.
    /// </summary>
    [Fact]
    public void Three_creatives_play_in_turn_at_their_loop_points_with_one_impression_each()
    {
        StartWithAllLocal();
        var square = Take();
        var playing = Record(square);
        var handled = 0;

        square.Show(texture, host, _ => handled++);
        world.Pump(() => playing.Count(p => p.StartsWith("shown", StringComparison.Ordinal)) == 4);

        Assert.Equal(["shown " + A, "shown " + B, "shown " + C, "shown " + A], playing);
        Assert.Equal(4, world.Infos.Count(l => l.StartsWith("[CP] Show embedded square with promoted app id ", StringComparison.Ordinal)));
        Assert.Contains("[CP] Show embedded square with promoted app id " + A + ".", world.Infos);
        // A is shown first and fourth, hence two requests to its impression address. They are
        // waited for because they may reach the server after the Shown event.
        world.Pump(() => world.Count("/imp/3") == 2 && world.Count("/api/event") == 2);
        // Looping is off, so a repeat comes from the square's own step to the next creative and
        // not from the player.
        Assert.False(square.videoPlayer!.IsLooping);
        Assert.Same(texture, square.videoPlayer.TargetTexture);
        Assert.Equal((64, 64), (texture.Width, texture.Height));
        Assert.Equal(0, handled);
    }

    /// <summary>
    /// With one creative in the queue, the next creative is the same one, and it must count as a
    /// new show with its own impression.
    /// </summary>
    [Fact]
    public void A_lone_creative_starts_again_through_the_next_creative_step_with_a_new_impression()
    {
        service = world.Start();
        world.PumpQueueExchange();
        var only = new WaterfallEntry
        {
            internalId = B,
            targetPlacement = "default",
            hostAssetUrl = string.Empty,
            contentAssetsUrl = new Dictionary<string, string> { ["video"] = world.Server.BaseUrl + "/cdn/videos/moonmoths.mp4" },
            impressionUrl = world.Server.BaseUrl + "/imp/4",
            clickUrl = string.Empty,
            displayName = "Moon Moths",
            creationId = "one",
            mediaType = "game",
            appStoreProductPageId = string.Empty,
            alternativeClickUrl = string.Empty,
        };
        // Set after the queue exchange has ended, so the server's answer cannot replace this entry
        // later.
        Controller.SetWaterfallsData([only]);
        world.Pump(() => Controller.placementQueues["default"].queue[0].ContentAssetReady);
        var square = Take();
        var playing = Record(square);
        var ends = 0;

        square.Show(texture, host, _ => { });
        world.Pump(() => square.videoPlayer is not null);
        // Subscribed as soon as the player exists, before the first video can end. Exactly one end
        // must lie between the two shows.
        square.videoPlayer!.EndReached += _ => ends++;
        world.Pump(() => playing.Count == 2);

        Assert.Equal(["shown " + B, "shown " + B], playing);
        Assert.Equal(1, ends);
        Assert.False(square.videoPlayer.IsLooping);
        world.Pump(() => world.Count("/imp/4") == 2);
    }

    /// <summary>Which of handler, host and texture are given, and the name the error gives.</summary>
    public static TheoryData<bool, bool, bool, string> MissingArguments => new()
    {
        { false, false, false, "hideElementDisplayingAdHandler" },
        { false, true, true, "hideElementDisplayingAdHandler" },
        { true, false, false, "host" },
        { true, false, true, "host" },
        { true, true, false, "targetTexture" },
    };

    /// <summary>
    /// The rows fix the order of the checks: handler, then host, then texture. With all three
    /// missing the handler is named; with only the handler given, the host is named.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void A_show_without_an_argument_names_the_first_one_missing_and_plays_nothing(bool handler, bool withHost, bool withTexture, string named)
    {
        StartWithAllLocal();
        var square = Take();

        square.Show(withTexture ? texture : null, withHost ? host : null, handler ? _ => { } : null);
        world.Host.Step();

        // The world's configuration turns throwExceptions off, so the failed check appears as a
        // logged error instead of an exception.
        var error = Assert.Single(world.Errors, e => e.StartsWith("Exception has not been thrown!", StringComparison.Ordinal));
        Assert.Contains($"'{named}'", error, StringComparison.Ordinal);
        Assert.Null(square.videoPlayer);
        Assert.Null(host.GetComponent<VideoPlayback>());
    }

    [Fact]
    public void A_click_while_its_chain_still_runs_is_ignored()
    {
        // The slow answer keeps the first click's chain running while the second click arrives.
        world.Server.Scenario.SlowAnswer = TimeSpan.FromMilliseconds(400);
        StartWithAllLocal();
        var square = Take();
        var playing = Record(square);
        square.Show(texture, host, _ => { });
        world.Pump(() => playing.Count == 1);
        // Points A's click link at the slow answer. The displayed info is replaced by a changed
        // copy, so this must come after A is shown and before the click.
        square.currentlyDisplayedAdInfo = square.currentlyDisplayedAdInfo with { clickTrackingUrl = world.Server.BaseUrl + "/click/3?answer=slow" };

        square.Click();
        square.Click();

        // The second click neither raises Clicked nor moves the square on a second time; the picture
        // stays A's until B's first frame is in.
        Assert.Equal(["shown " + A, "clicked"], playing);
        Assert.Equal(A, square.currentlyDisplayedAdInfo.promotedAppId);
        Assert.NotNull(square.currentClickTask);
        world.Pump(() => square.currentClickTask is null);
        // One store link, carrying A's number 3, shows that the second click opened nothing.
        Assert.Equal(["market://details?id=com.gloamery.demo.lanternwalk&referrer=quib_3"], world.Opened);
        Assert.Single(world.Server.RequestsTo("/click/3"));
        Assert.Empty(world.Server.RequestsTo("/click/4"));

        world.Pump(() => playing.Contains("shown " + B));
        Assert.Equal(B, square.currentlyDisplayedAdInfo.promotedAppId);
        // With the earlier chain finished, a click is accepted again. The info still names B right
        // after it, because the next creative's first frame is not in yet.
        square.Click();
        Assert.Equal("clicked", playing[^1]);
        Assert.Equal(B, square.currentlyDisplayedAdInfo.promotedAppId);
    }

    [Fact]
    public void A_tap_while_the_next_creative_loads_follows_the_picture_on_screen()
    {
        // Has to be set before the start, which is when the configuration text is built.
        world.CrossPromoRaw["embeddedSquareConfiguration"] = "{\"behaviourOnClick\": 0}";
        StartWithAllLocal();
        var square = Take();
        var playing = Record(square);
        square.Show(texture, host, _ => { });
        world.Pump(() => playing.Count == 1);
        var first = square.assetUrl;

        // A's video ends and B is put into the player; its first frame is not in yet.
        world.Pump(() => square.assetUrl != first || playing.Count > 1);
        // The wait above also ends on a second show; this makes sure it ended in the gap, with the
        // new asset set and A still on screen.
        Assert.Equal(["shown " + A], playing);
        square.Click();
        world.Pump(() => world.Opened.Count == 1);

        // The link is A's although the player already holds B's file, so a tap goes by the
        // displayed creative and not by the loaded one.
        Assert.Equal(["market://details?id=com.gloamery.demo.lanternwalk&referrer=quib_3"], world.Opened);
        Assert.Empty(world.Server.RequestsTo("/click/4"));
    }

    /// <summary>
    /// After the first Hide the square is finished: five further calls must leave errors and
    /// "failed" events, but no second "hidden" and no second handler call.
    /// </summary>
    [Fact]
    public void A_square_ends_once_and_is_then_no_longer_usable()
    {
        StartWithAllLocal();
        var square = Take();
        var playing = Record(square);
        var handled = 0;
        square.Show(texture, host, s => handled++);
        world.Pump(() => playing.Count == 1);

        square.Hide();
        square.Hide();
        square.Click();
        square.Next();
        square.Show(texture, host, _ => handled++);
        square.Show();
        // Gives work queued for the main thread a chance to run before the counts are checked.
        world.Host.Step(2);

        // Both shows add to the same counter, so 1 means the first show's handler ran once and the
        // rejected show's handler did not run.
        Assert.Equal(1, handled);
        Assert.Equal(["shown " + A, "hidden", "failed", "failed"], playing);
        Assert.Equal(4, world.Errors.Count(e => e == "Exception has not been thrown! This ad is disposed and should no longer be used. Request new ad through the service."));
        Assert.Contains(world.Errors, e => e.Contains("not supported for the embedded square", StringComparison.Ordinal));
        Assert.Null(host.GetComponent<VideoPlayback>());
        Assert.Null(square.hostSceneObject);
    }

    [Fact]
    public void A_show_from_another_thread_sets_up_the_player_at_the_next_main_thread_drain()
    {
        StartWithAllLocal();
        var square = Take();
        // Marks the test's thread as the main one, so the worker's call counts as coming from
        // outside.
        ThreadUtility.SetMainThreadId();

        var worker = new Thread(() => square.Show(texture, host, _ => { }));
        worker.Start();
        worker.Join();
        // Show has already returned on the worker, so a missing player means the setup was queued
        // and not run there.
        Assert.Null(square.videoPlayer);

        world.Host.Step();
        Assert.NotNull(square.videoPlayer);
        Assert.Same(host, square.videoPlayer.Node);
    }

    public static TheoryData<string> BrokenFiles => ["an error page saved as the video", "a cut video"];

    /// <summary>
    /// Covers a file that is no video at all and one that breaks off after 400 bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_video_that_cannot_be_decoded_is_a_failure_without_impression_and_is_never_offered_again(string how)
    {
        StartWithAllLocal();
        var first = Controller.placementQueues["default"].queue[0];
        var path = first.localContentAssetUrl;
        // Overwrites the file after it was fetched, so the creative still counts as ready and the
        // fault comes to light only when it is played.
        File.WriteAllBytes(path, how.StartsWith("an error page", StringComparison.Ordinal)
            ? "<!doctype html><html><body>502 Bad Gateway</body></html>"u8.ToArray()
            : File.ReadAllBytes(path)[..400]);
        var square = Take();
        var playing = Record(square);

        square.Show(texture, host, _ => { });
        world.Pump(() => playing.Count(p => p.StartsWith("shown", StringComparison.Ordinal)) == 3);

        // A fails once, the square moves on by itself, and the wrap after C goes to B, passing
        // over A.
        Assert.Equal(["failed", "shown " + B, "shown " + C, "shown " + B], playing);
        // The bad file is deleted and its local path emptied, so the creative no longer counts as
        // being on the device.
        Assert.False(File.Exists(path));
        Assert.Equal(string.Empty, first.localContentAssetUrl);
        Assert.Contains(world.Warnings, w => w.Contains("cannot be played; it is not offered again in this run", StringComparison.Ordinal));
        Assert.Equal(0, world.Count("/imp/3"));
        // Five requests are more than one round of three creatives, so A would turn up if it were
        // still offered.
        for (var i = 0; i < 5; i++)
        {
            Assert.NotEqual(A, Take().currentlyDisplayedAdInfo.promotedAppId);
        }

        // The one request is the first download: the deleted file is not fetched again.
        Assert.Single(world.Server.RequestsTo("/cdn/videos/lanternwalk.mp4"));
    }

    /// <summary>
    /// The service has to get past a failed download without help, so this test does not use
    /// StartWithAllLocal, which asks for the next download by hand.
    /// </summary>
    [Fact]
    public void A_placement_whose_first_creative_cannot_be_fetched_still_shows_the_next_without_a_walk_by_hand()
    {
        // The server's own queue hands over nothing, so no other unit fetches the second video first.
        world.Server.Scenario.QueueBody = "empty-arrays";
        service = world.Start();
        world.PumpQueueExchange();
        WaterfallEntry Entry(string app, string video) => new()
        {
            internalId = app,
            targetPlacement = "default",
            hostAssetUrl = string.Empty,
            contentAssetsUrl = new Dictionary<string, string> { ["video"] = world.Server.BaseUrl + video },
            impressionUrl = string.Empty,
            clickUrl = string.Empty,
            displayName = app,
            creationId = video,
            mediaType = "game",
            appStoreProductPageId = string.Empty,
            alternativeClickUrl = string.Empty,
        };
        Controller.SetWaterfallsData([Entry(A, "/cdn/videos/no-such-clip.mp4"), Entry(B, "/cdn/videos/moonmoths.mp4")]);

        // Asks only for availability, which becomes true once the second creative's file has
        // arrived.
        world.Pump(() => service.IsAdAvailable(AdUnit.EmbeddedSquare));

        Assert.Equal(B, Take().currentlyDisplayedAdInfo.promotedAppId);
        // The missing clip is tried up to the limit and no further. The short retry wait set in
        // HouseAdsWorld.Start keeps this quick.
        Assert.Equal(AssetsDownloadManager.AttemptsPerFile, world.Server.RequestsTo("/cdn/videos/no-such-clip.mp4").Count);
    }

    /// <summary>
    /// Usable only after the test has started the service, since the field is null until then.
    /// </summary>
    private EmbeddedSquareController Controller => (EmbeddedSquareController)service.GetAdUnitController(AdUnit.EmbeddedSquare);

    /// <summary>Starts the house ads and fetches every square creative before the test plays them.</summary>
    private void StartWithAllLocal()
    {
        service = world.Start();
        world.PumpQueueExchange();
        world.Pump(() =>
        {
            // The placement's queue may not exist yet in the first frames; the wait then goes on.
            if (!Controller.placementQueues.TryGetValue("default", out var queue))
            {
                return false;
            }

            // Repeated on each poll, so the whole queue gets downloaded and not just the creative
            // the service would fetch first.
            queue.QueueNextAdForDownload();
            // The count is checked as well because All is true for an empty queue.
            return queue.queue.Count == 3 && queue.queue.All(c => c.ContentAssetReady);
        });
    }

    private EmbeddedSquare Take() => Assert.IsType<EmbeddedSquare>(service.GetAd(AdUnit.EmbeddedSquare));

    /// <summary>
    /// Must be attached before Show, or early events are missed. All four events go into one list,
    /// so a test can compare their order as well as their number.
    /// </summary>
    private static List<string> Record(EmbeddedSquare square)
    {
        var events = new List<string>();
        // The id is read when the event is raised, so the entry names the creative displayed at
        // that moment.
        square.Shown += () => events.Add("shown " + square.currentlyDisplayedAdInfo.promotedAppId);
        square.Hidden += () => events.Add("hidden");
        square.ShowFailed += () => events.Add("failed");
        square.Clicked += () => events.Add("clicked");
        return events;
    }
}
