/*
 * Runs the web view on a headless host: a test writes content files into the scratch Data folder,
 * calls the Java classes for banners, interstitials or rewarded ads, steps the host and compares
 * the recorded answers. Banner and interstitial answers arrive as messages at two named scene
 * objects, rewarded answers at a RecordingListener passed with the call. A fullscreen ad opens or
 * is refused within the call but answers on later steps, so some checks must come before the first
 * Step. Tests that play a video need TestVideo and real time, which StepReal provides.
 */
using System.Diagnostics;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Desktop.WebView;
using Gloamery.Platform.Java;
using Gloamery.EngineKit;

namespace Gloamery.Platform.Desktop.Tests.WebView;

/// <summary>
/// The desktop web view driven as the game and a player drive it: show calls on the library's Java
/// classes with real files, taps on what it draws, and the answers the receiver objects and the
/// rewarded listener get on later frames.
/// </summary>
public sealed class DesktopWebViewTests : IDisposable
{
    private readonly StandInScratch s = new();
    private readonly MessageReceiver banners;
    private readonly MessageReceiver interstitials;
    private readonly string page;

    public DesktopWebViewTests()
    {
        s.Host.Runtime.GetModule<UiEvents>();
        // Messages find their target by object name, so the two nodes must carry exactly the names
        // the web view sends to.
        banners = s.Host.Runtime.CreateNode(DesktopWebView.BannerReceiver, s.Host.Runtime.PersistentScene).AddComponent<MessageReceiver>();
        interstitials = s.Host.Runtime.CreateNode(DesktopWebView.InterstitialReceiver, s.Host.Runtime.PersistentScene).AddComponent<MessageReceiver>();
        // Show calls name a host page that must exist, as the "no host page" row of BadBanners
        // shows; this one serves the other cases.
        page = Write("host.html", "<html><body>host</body></html>"u8.ToArray());
    }

    private DesktopWebView WebView => s.Libraries.WebView;

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_banner_shows_its_image_at_the_bottom_answers_later_and_taps_are_clicks()
    {
        var png = Write("banner.png", TestAssets.Png);

        Banner("ShowBanner", "b1", page, Contents(png));
        // No answer may arrive inside the call itself; it needs a step.
        Assert.Empty(banners.Received);
        s.Host.Step(5);

        Assert.Equal(["OnBannerShown:b1"], banners.Received);
        var view = WebView.Banner!;
        Assert.Equal((4, 2), (view.Image.Texture!.Width, view.Image.Texture.Height));
        var box = view.Image.Rect.ScreenBox;
        // The box is 960 by 150, centred on x 540 and resting on y 0; it does not follow the 4 by
        // 2 shape of the picture.
        Assert.Equal((60f, 0f, 1020f, 150f), (box.Min.X, box.Min.Y, box.Max.X, box.Max.Y));

        s.Host.TapOn(view.Button);
        s.Host.Step(5);
        Assert.Equal(["OnBannerShown:b1", "OnBannerClicked:b1"], banners.Received);

        // Hidden: not drawn and no answer; shown again under its id.
        Banner("HideBanner");
        s.Host.Step(5);
        // The view was fetched before hiding: a hidden banner is kept and merely inactive, unlike
        // a closed fullscreen ad, whose root is destroyed.
        Assert.False(view.Root.ActiveInHierarchy);
        Banner("ShowBanner", "b1", page, Contents(png));
        s.Host.Step(5);
        Assert.Equal(["OnBannerShown:b1", "OnBannerClicked:b1", "OnBannerShown:b1"], banners.Received);
        Assert.True(WebView.Banner!.Root.ActiveInHierarchy);
    }

    [Fact]
    public void Another_banner_over_a_loaded_one_overrides_it_and_an_unload_reports_the_one_it_held()
    {
        var gif = Write("banner.gif", TestAssets.Gif);
        // All four calls are made before the first step, so the answers pile up and must still
        // come out in the order of the calls.
        Banner("ShowBanner", "b1", page, Contents(gif));
        Banner("ShowBanner", "b2", page, Contents(gif));
        Banner("UnloadBanner");
        Banner("UnloadBanner");
        s.Host.Step(10);

        // Replacing b1 reports it as overridden and unloaded before b2 is shown. The first unload
        // then reports b2, and the second finds no banner and adds no answer.
        Assert.Equal(["OnBannerShown:b1", "OnBannerOverriden:b1", "OnBannerUnloaded:b1", "OnBannerShown:b2", "OnBannerUnloaded:b2"], banners.Received);
        Assert.Null(WebView.Banner);
        // The four calls are journalled as they come in and the five answers after them, nine
        // records in all.
        Assert.Equal(["showBanner", "showBanner", "unloadBanner", "unloadBanner", "shown", "overriden", "unloaded", "shown", "unloaded"],
            WebView.Journal.ReadAll().Select(r => (string)r["kind"]!));
    }

    /// <summary>What is wrong with the request, and how to make it so.</summary>
    public static TheoryData<string> BadBanners => ["no host page", "contents not JSON", "no asset path", "no content file", "an error page as the image"];

    [Theory]
    [MemberData(nameof(BadBanners))]
    public void A_banner_whose_files_cannot_be_shown_fails_to_show_and_leaves_the_screen_as_it_was(string how)
    {
        var png = Write("banner.png", TestAssets.Png);
        // Named .png but holding HTML, so the file name alone must not let it through.
        var html = Write("error.png", "<html>502</html>"u8.ToArray());
        // The last arm serves the "an error page as the image" row. The "no asset path" row names
        // an existing picture, but under the key path instead of $asset_path_0$.
        var (host, contents) = how switch
        {
            "no host page" => (Path.Combine(s.Data, "missing.html"), Contents(png)),
            "contents not JSON" => (page, "{\"$asset_path_0$\": "),
            "no asset path" => (page, "{\"path\": \"" + png + "\"}"),
            "no content file" => (page, Contents(Path.Combine(s.Data, "missing.png"))),
            _ => (page, Contents(html)),
        };

        Banner("ShowBanner", "bad", host, contents);
        s.Host.Step(5);

        Assert.Equal(["OnBannerFailedToShow:bad"], banners.Received);
        Assert.Null(WebView.Banner);
        Assert.Contains(s.Warnings, w => w.StartsWith("The web view cannot show the house banner bad: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_is_shown_once_its_first_picture_is_on_screen_takes_every_touch_and_closes_by_its_button()
    {
        // Without video support the test returns, and so passes, without checking anything.
        if (!TestVideo.Available)
        {
            return;
        }

        var video = TestVideo.Write(Path.Combine(s.Data, "clip.mp4"), "blue", 1.0, 48, 24);
        var game = s.Host.Runtime.CreateNode("Game button", s.Host.Runtime.PersistentScene);
        game.AddComponent<UiCanvas>();
        var gameButton = new SceneNode("Under the ad", game);
        // Anchors from zero to one without offsets stretch the button over its whole canvas, so a
        // tap that got through the ad would be counted in gameClicks.
        gameButton.AddComponent<UiRect>().SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        gameButton.AddComponent<UiImage>();
        var gameClicks = 0;
        gameButton.AddComponent<UiButton>().Clicked += () => gameClicks++;

        new JavaClass(DesktopWebViewAds.InterstitialClass).CallStatic("ShowInterstitial", "i1", page, Contents(video));
        var ad = WebView.Fullscreen!;
        // The ad is open as soon as the call returns, but its picture stays fully transparent
        // until there is a frame to show.
        Assert.False(ad.View.Picture.Color.A > 0);
        StepReal(() => interstitials.Received.Count > 0);

        Assert.Equal(["OnAdShown:i1"], interstitials.Received);
        Assert.True(ad.IsShown);
        Assert.Same(ad.View.Player.TargetTexture, ad.View.Picture.Texture);
        // The clip is 48 by 24, so a picture 540 high is 1080 wide. The last argument is the
        // precision, one decimal place.
        Assert.Equal(540f, ad.View.Picture.Rect.ScreenBox.Size.Y, 1);

        // The first tap misses the picture and counts neither for the game nor for the ad; the
        // second, on the picture, gives the single OnAdClicked below.
        s.Host.Tap(540, 1800);
        s.Host.TapOn(ad.View.PictureButton);
        s.Host.Step(5);
        Assert.Equal(0, gameClicks);
        Assert.Equal(["OnAdShown:i1", "OnAdClicked:i1"], interstitials.Received);

        s.Host.TapOn(ad.View.CloseButton);
        s.Host.Step(5);
        Assert.Equal(["OnAdShown:i1", "OnAdClicked:i1", "OnAdHidden:i1"], interstitials.Received);
        Assert.Null(WebView.Fullscreen);
        Assert.True(ad.View.Root.IsDestroyed);
    }

    [Theory]
    [InlineData(false, "false")]
    [InlineData(true, "true")]
    public void A_rewarded_video_earns_its_reward_only_when_it_was_watched_to_the_end(bool watchToEnd, string earned)
    {
        if (!TestVideo.Available)
        {
            return;
        }

        var video = TestVideo.Write(Path.Combine(s.Data, "reward.mp4"), "green", 0.5);
        var listener = new RecordingListener(DesktopWebViewAds.RewardedListenerInterface);
        new JavaClass(DesktopWebViewAds.RewardedClass).CallStatic("ShowRewarded", "r1", page, Contents(video), listener);
        var ad = WebView.Fullscreen!;
        StepReal(() => listener.Calls.Count > 0);
        // The last part of a shown event tells whether the ad could be shown, that of a hidden
        // event whether the reward was earned.
        Assert.Equal(["shown:r1:true"], listener.Calls);
        // The clip lasts half a second. Without this wait the close button is tapped soon after
        // the ad is shown, before the end has been reached.
        if (watchToEnd)
        {
            StepReal(() => ad.IsCompleted);
            Assert.Equal("Reward earned", ad.View.Status.Text);
        }
        else
        {
            Assert.StartsWith("Reward in ", ad.View.Status.Text, StringComparison.Ordinal);
        }

        s.Host.TapOn(ad.View.CloseButton);
        s.Host.Step(5);

        Assert.Equal(["shown:r1:true", "hidden:r1:" + earned], listener.Calls);
    }

    [Fact]
    public void Fullscreen_ads_whose_video_cannot_be_played_fail_to_show_and_leave_nothing_on_screen()
    {
        if (!TestVideo.Available)
        {
            return;
        }

        var broken = Write("broken.mp4", "<!doctype html><html><body>404</body></html>"u8.ToArray());
        var listener = new RecordingListener(DesktopWebViewAds.RewardedListenerInterface);

        new JavaClass(DesktopWebViewAds.InterstitialClass).CallStatic("ShowInterstitial", "i1", page, Contents(broken));
        // The first ad must have failed before the second is asked for; otherwise the second would
        // be refused because another ad is open, not because of its video.
        StepReal(() => interstitials.Received.Count > 0);
        new JavaClass(DesktopWebViewAds.RewardedClass).CallStatic("ShowRewarded", "r1", page, Contents(broken), listener);
        StepReal(() => listener.Calls.Count > 0);
        // Extra steps give any surplus answer time to arrive, and the exact lists below would then
        // catch it.
        s.Host.Step(5);

        Assert.Equal(["OnAdFailedToShow:i1"], interstitials.Received);
        Assert.Equal(["shown:r1:false"], listener.Calls);
        Assert.Null(WebView.Fullscreen);
    }

    [Fact]
    public void A_second_fullscreen_ad_while_one_is_open_is_refused_and_the_open_one_stays()
    {
        // Sixteen zero bytes are no video, but the ad opens before its content is decoded, so this
        // test works without video support.
        var clip = Write("clip.mp4", new byte[16]);
        var listener = new RecordingListener(DesktopWebViewAds.RewardedListenerInterface);

        new JavaClass(DesktopWebViewAds.InterstitialClass).CallStatic("ShowInterstitial", "i1", page, Contents(clip));
        var open = WebView.Fullscreen;
        new JavaClass(DesktopWebViewAds.InterstitialClass).CallStatic("ShowInterstitial", "i2", page, Contents(clip));
        new JavaClass(DesktopWebViewAds.RewardedClass).CallStatic("ShowRewarded", "r1", page, Contents(clip), listener);

        Assert.NotNull(open);
        // Compared before any step, because the clip cannot be played and the first ad may close
        // later on.
        Assert.Same(open, WebView.Fullscreen);
        s.Host.Step(3);
        // Looks for i2 in the list instead of comparing it whole, because i1 may have failed by
        // now as well.
        Assert.Contains("OnAdFailedToShow:i2", interstitials.Received);
        Assert.Equal(["shown:r1:false"], listener.Calls);
        Assert.Equal(2, s.Warnings.Count(w => w.Contains("another fullscreen ad is open", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The limit is 64 * 1024 * 1024 = 67,108,864 bytes and is itself allowed: adding 0 passes,
    /// adding 1 gives 67,108,865 and is refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Content_over_64_MB_is_refused_at_show_time(long overLimit, bool accepted)
    {
        // A sparse file: the size counts, not the bytes written.
        var clip = Path.Combine(s.Data, "large.mp4");
        using (var file = File.Create(clip))
        {
            file.SetLength(64L * 1024 * 1024 + overLimit);
        }

        new JavaClass(DesktopWebViewAds.InterstitialClass).CallStatic("ShowInterstitial", "i1", page, Contents(clip));
        // Read before stepping, while an accepted ad is still open; the value is true only if the
        // ad opened.
        var shownOrRefused = WebView.Fullscreen is not null;
        s.Host.Step(3);

        // A file of the limit's size is taken to the player (where this empty one then fails to
        // decode); one byte more is refused before anything opens.
        Assert.Equal(accepted, shownOrRefused);
        Assert.Equal(!accepted, s.Warnings.Any(w => w.Contains("is larger than 67108864 bytes", StringComparison.Ordinal)));
        if (!accepted)
        {
            Assert.Contains("OnAdFailedToShow:i1", interstitials.Received);
        }
    }

    /// <summary>
    /// The array is passed on as the argument list itself, so a call such as HideBanner passes no
    /// arguments.
    /// </summary>
    private static void Banner(string method, params object?[] args) => new JavaClass(DesktopWebViewAds.BannerClass).CallStatic(method, args);

    /// <summary>
    /// The serializer quotes and escapes the path, so a backslash or quote in it keeps the JSON
    /// valid.
    /// </summary>
    private static string Contents(string path) => "{\"$asset_path_0$\":" + System.Text.Json.JsonSerializer.Serialize(path) + "}";

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(s.Data, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // ffmpeg runs in real time: frames are stepped with short real pauses until the condition holds.
    private void StepReal(Func<bool> condition)
    {
        // The condition is tested before the first step, so one that already holds steps no frame;
        // the time limit turns an endless wait into a failed assertion.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < HostWaits.Limit, "gave up waiting for the web view");
            s.Host.Step();
            Thread.Sleep(2);
        }
    }
}
