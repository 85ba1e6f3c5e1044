/*
 * Runs the cross-promotion widget against a real HTTP exchange: the constructor writes short clips
 * to a scratch folder and starts a local server for them, Load builds the game world, and HandOver
 * gives the ad service creatives that point at that server. The service downloads the videos into
 * the "default" queue, and the widget takes a square from there, decodes it and shows it.
 * Downloads and decoding do not follow game time, so tests wait on conditions with StepUntilIo or
 * Wait instead of counting frames. Server request counts show what was fetched and which
 * impressions were reported.
 */
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.EngineKit.Net;
using Gloamery.TestKit;
using Maltrove;
using Maltrove.CrossPromo;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>
/// The start screen's cross-promotion widget in the whole game world: remote configuration switches
/// it on, the house-ads service gets square creatives whose videos a local server hands out, and the
/// widget is looked at and tapped as a player does. Videos decode in real time through ffmpeg.
/// </summary>
public sealed class CrossPromoWidgetTests : IDisposable
{
    private readonly ScratchFolder files = new("gloamery-widget");
    private readonly LoopbackHttpServer server;
    /// <summary>
    /// Stays null until a test builds a world, so Host, Widget and the properties based on them may
    /// be used only after that. Dispose allows for tests that return early or use other worlds.
    /// </summary>
    private ScreensWorld? screens;

    public CrossPromoWidgetTests()
    {
        // Without the video tool these clips do not exist, which is why the tests that need a
        // decoded picture return early.
        if (TestVideo.Available)
        {
            TestVideo.Write(Path.Combine(files.Root, "a.mp4"), "red", 0.5);
            TestVideo.Write(Path.Combine(files.Root, "b.mp4"), "blue", 0.5);
        }

        // The server sends this page with status 200 and a video content type, so the download
        // succeeds and the failure comes only at playback.
        File.WriteAllText(Path.Combine(files.Root, "broken.mp4"), "<!doctype html><html><body>502 Bad Gateway</body></html>");
        server = new LoopbackHttpServer(request =>
        {
            // Impression calls have no file behind them and would get a 404 from the lookup below,
            // so they are answered first.
            if (request.Path.StartsWith("/imp/", StringComparison.Ordinal))
            {
                return new Reply(200);
            }

            // The leading slash must go: Path.Combine drops its first part when the second is
            // rooted, and the lookup would miss the scratch folder.
            var path = Path.Combine(files.Root, request.Path.TrimStart('/'));
            return File.Exists(path)
                ? new Reply(200, Headers: new() { ["Content-Type"] = "video/mp4" }) { RawBody = File.ReadAllBytes(path) }
                : new Reply(404);
        });
    }

    private HeadlessHost Host => screens!.Host;

    /// <summary>
    /// The switched-off widget is an inactive node, which a search without includeInactive would
    /// not be relied on to return.
    /// </summary>
    private CrossPromo Widget => screens!.World.Find<CrossPromo>(includeInactive: true)!;

    private SceneNode Frame => Widget.Node.FindChild("Frame")!;

    private UiRawImage Picture => Widget.Node.GetComponent<UiRawImage>()!;

    private CrossPromoService Service => Core.GetService<CrossPromoService>()!;

    private AdUnitControllerBase Squares => (AdUnitControllerBase)Service.GetAdUnitController(AdUnit.EmbeddedSquare);

    public void Dispose()
    {
        // The world goes first because it may still request videos, then the server, whose handler
        // reads from the folder that is deleted last.
        screens?.Dispose();
        server.Dispose();
        files.Dispose();
    }

    [Fact]
    public void Switched_off_the_widget_is_inactive_and_never_asks_for_a_square()
    {
        Load(switchedOn: false);
        HandOver("a.mp4");
        // Waiting for the finished download gives the checks their meaning: a video is there to be
        // taken, and the 30 steps give the widget time to take it.
        Host.StepUntilIo(() => Squares.placementQueues["default"].queue[0].ContentAssetReady);
        Host.Step(30);

        Assert.False(Widget.Node.ActiveSelf);
        Assert.False(Squares.placementQueues["default"].isAnyAdReady);
        Assert.Null(Widget.CurrentAd);
    }

    [Fact]
    public void The_widget_takes_a_square_shows_its_picture_and_goes_back_to_asking_when_the_square_ends()
    {
        if (!TestVideo.Available)
        {
            return;
        }

        Load();
        Assert.True(Widget.Node.ActiveInHierarchy);
        Assert.False(Frame.ActiveSelf);
        Assert.False(Picture.Enabled);

        HandOver("a.mp4");
        Host.StepUntilIo(() => Widget.IsShowingAd);
        Assert.True(Frame.ActiveSelf);
        Assert.False(Picture.Enabled);

        // The frame appears once an ad is taken, the picture only when a video frame is in, so the
        // two are awaited separately.
        Host.StepUntilIo(() => Picture.Enabled);
        var texture = Picture.Texture!;
        Assert.Same(Widget.RenderTexture, texture);
        Assert.Equal((512, 512), (texture.Width, texture.Height));
        // Byte offset of the middle pixel at four bytes each: row 256 of 512 plus column 256 is
        // pixel 131,328, which starts at byte 525,312. Its first byte is the red one.
        var centre = ((256 * 512) + 256) * 4;
        Assert.True(texture.Pixels!.Value.Span[centre] > 200, "the red video shows in the square");

        // A new waterfall without square creatives: at the loop point there is no next one.
        Squares.SetWaterfallsData([]);
        Host.StepUntilIo(() => !Widget.IsShowingAd);
        Assert.False(Frame.ActiveSelf);
        Assert.False(Picture.Enabled);

        HandOver("b.mp4");
        Host.StepUntilIo(() => Squares.placementQueues["default"].queue[0].ContentAssetReady);
        // Nothing tells the widget about the new square; it keeps asking while it has none, so two
        // steps are enough.
        Host.Step(2);
        Assert.True(Widget.IsShowingAd);
        Assert.Contains("b.mp4", Widget.CurrentAd!.currentlyDisplayedAdInfo.creationId, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tap_clicks_the_square_and_a_tap_without_one_only_logs()
    {
        if (!TestVideo.Available)
        {
            return;
        }

        Load();
        Host.TapOn(Widget);
        Assert.Single(screens!.World.Log.Lines, l => l.Message == "[CP] Clicked an ad");
        Assert.Empty(screens.World.Errors);

        HandOver("a.mp4", "b.mp4");
        // Both downloads must be done before the tap, or there might be no second square to move
        // on to.
        Host.StepUntilIo(() => Picture.Enabled && Squares.placementQueues["default"].queue.All(c => c.ContentAssetReady));
        var square = Widget.CurrentAd!;
        var clicks = 0;
        square.Clicked += () => clicks++;
        Host.TapOn(Widget);

        Assert.Equal(1, clicks);
        Assert.Equal(2, screens.World.Log.Lines.Count(l => l.Message == "[CP] Clicked an ad"));

        // The tap moves the square on; the picture, and what a tap opens, is the first one until the next's first frame is in.
        Assert.Contains("a.mp4", square.currentlyDisplayedAdInfo.creationId, StringComparison.Ordinal);
        Host.StepUntilIo(() => square.currentlyDisplayedAdInfo.creationId.Contains("b.mp4", StringComparison.Ordinal));
    }

    [Fact]
    public void A_square_whose_video_cannot_be_played_is_let_go_and_the_widget_takes_the_next_one()
    {
        if (!TestVideo.Available)
        {
            return;
        }

        Load();
        HandOver("broken.mp4", "b.mp4");
        Wait(() => Picture.Enabled);
        // The further 60 steps give a repeated attempt time to show up as a second error or
        // download. A square that never drew must not report an impression either.
        Host.Step(60);

        Assert.Contains("b.mp4", Widget.CurrentAd!.currentlyDisplayedAdInfo.creationId, StringComparison.Ordinal);
        Assert.Single(screens!.World.Errors, e => e.StartsWith("[CP] The embedded square could not play", StringComparison.Ordinal));
        Assert.Equal(1, server.CountRequests("/broken.mp4"));
        Assert.Equal(0, server.CountRequests("/imp/broken.mp4"));
    }

    [Fact]
    public void A_scene_reload_while_a_square_plays_hides_it_and_lets_the_texture_go()
    {
        if (!TestVideo.Available)
        {
            return;
        }

        Load();
        HandOver("a.mp4");
        Host.StepUntilIo(() => Picture.Enabled);
        // These are kept in locals because the properties search the world anew and would find the
        // reloaded scene's widget.
        var widget = Widget;
        var picture = Picture;
        var square = widget.CurrentAd!;
        var hidden = 0;
        square.Hidden += () => hidden++;

        screens!.World.LoadGameScene();
        Host.Step();

        Assert.True(square.isDestroyed);
        Assert.Equal(1, hidden);
        Assert.Null(picture.Texture);
        Assert.Null(widget.RenderTexture);
        // The old widget's flag is not reset by the reload, so it says nothing about whether a
        // picture is still drawn.
        Assert.True(widget.IsShowingAd);
        Assert.Empty(screens.World.Errors);
    }

    [Fact]
    public void The_widget_shows_over_the_success_panel_at_its_anchor_and_not_over_the_failure_panel()
    {
        using var won = new EndPanels(remote: ("EMBEDDED_SQUARE_ACTIVE", "true"));
        won.Win();
        var widget = won.W.World.Find<CrossPromo>()!;
        Assert.True(widget.Node.ActiveInHierarchy);
        var anchor = won.W.World.Find("Cross Promo Anchor")!;
        Assert.Equal(anchor.Transform.Position, widget.Transform.Position);
        var panelOrder = won.Success.Node.GetComponentInParent<UiCanvas>()!.SortOrder;
        Assert.True(widget.Node.GetComponentInParent<UiCanvas>()!.SortOrder > panelOrder, "the widget is drawn over the panel");
        // Closes the first world before the second is built. The using declaration disposes it
        // again at the end, so EndPanels must bear two calls.
        won.Dispose();

        using var lost = new EndPanels(remote: ("EMBEDDED_SQUARE_ACTIVE", "true"));
        lost.LoseAtTheChoice();
        Assert.False(lost.W.Screens.UICrossPromo!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Behind_the_unanswered_privacy_pop_up_the_square_neither_draws_nor_counts_and_comes_once_it_is_accepted()
    {
        if (!TestVideo.Available)
        {
            return;
        }

        // Load has no parameter for an unanswered pop-up, so the world is built here.
        screens = new ScreensWorld(privacyAccepted: false, ("EMBEDDED_SQUARE_ACTIVE", "true"));
        screens.Load();
        var popup = screens.World.StandIns.Libraries!.PrivacyPopup.Panel;
        Host.StepUntilIo(() => popup.IsShown);
        HandOver("a.mp4");
        Host.StepUntilIo(() => Squares.placementQueues["default"].queue[0].ContentAssetReady);
        Host.Step(30);

        Assert.False(Widget.IsShowingAd);
        Assert.False(Picture.Enabled);
        Assert.Equal(0, server.CountRequests("/imp/a.mp4"));

        screens.Tap(popup.View!.AcknowledgeButton);
        // The picture and the impression request arrive independently, so both are awaited
        // together.
        Wait(() => Picture.Enabled && server.CountRequests("/imp/a.mp4") == 1);
    }

    /// <summary>
    /// Does the same as StepUntilIo, but a timeout carries the last 40 matching log lines. The
    /// first letters are left off "ideo" and "rror" so that capitalised and lower-case words both
    /// match, including the level in front of the message.
    /// </summary>
    private void Wait(Func<bool> condition)
    {
        try
        {
            Host.StepUntilIo(condition);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException(string.Join("\n", screens!.World.Log.Lines.Select(l => l.Level + ": " + l.Message).Where(l => l.Contains("CP") || l.Contains("ideo") || l.Contains("rror")).TakeLast(40)));
        }
    }

    /// <summary>
    /// Switched off means that the remote value is absent, not that it is set to "false".
    /// </summary>
    private void Load(bool switchedOn = true)
    {
        screens = switchedOn ? new ScreensWorld(("EMBEDDED_SQUARE_ACTIVE", "true")) : new ScreensWorld();
        screens.Load();
    }

    /// <summary>Hands the service square creatives whose videos the local server has, in this order.</summary>
    private void HandOver(params string[] videos)
    {
        // The creation id holds the video's address, which is how tests tell which square is
        // showing. Each entry targets "default", the queue they inspect, and the impression
        // address differs from the video's only by its /imp/ prefix, so the two are counted apart.
        Squares.SetWaterfallsData(videos.Select(v => new WaterfallEntry
        {
            internalId = "com.example." + Path.GetFileNameWithoutExtension(v),
            targetPlacement = "default",
            hostAssetUrl = string.Empty,
            contentAssetsUrl = new Dictionary<string, string> { ["video"] = server.Url("/" + v) },
            impressionUrl = server.Url("/imp/" + v),
            clickUrl = string.Empty,
            displayName = v,
            creationId = server.Url("/" + v),
            mediaType = "game",
            appStoreProductPageId = string.Empty,
            alternativeClickUrl = string.Empty,
        }).ToList());
    }
}
