/*
 * Runs the cross promotion from start to display against a real local HTTP server, so requests,
 * downloads and video decoding take real time. PointAtServer swaps the static text loader and must
 * run before the world is created. Remote settings come from a file written into the data folder,
 * also before the world starts. Pump then steps the world until a condition holds, and
 * DisposeAsync puts the loader back.
 */
using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Gloamery.Tools.QuibServer;
using Maltrove.Config;
using Maltrove.CrossPromo;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Services;

/// <summary>The whole game world started with the shipped configuration pointed at a local Quib server.</summary>
public sealed class CrossPromoStartTests : IAsyncLifetime
{
    /// <summary>
    /// Taken when the test object is built, before PointAtServer replaces the static. It serves
    /// both as the fallback for other paths and as the value to restore.
    /// </summary>
    private readonly Func<string, string?> originalTextLoader = ConfigTools.LoadTextResource;
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test.
    /// </summary>
    private QuibServerHost server = null!;

    public async Task InitializeAsync() => server = await QuibServerHost.StartAsync();

    public async Task DisposeAsync()
    {
        // The loader is static, so a replacement left in place would send later worlds to a server
        // that is gone.
        ConfigTools.LoadTextResource = originalTextLoader;
        await server.DisposeAsync();
    }

    [Fact]
    public void A_start_fetches_the_queue_downloads_creatives_into_the_cache_and_reports_a_display()
    {
        PointAtServer();
        using var world = new GameTestWorld();
        var service = global::Core.GetService<CrossPromoService>();
        Assert.NotNull(service);
        Pump(world, () => service.IsAdAvailable(AdUnit.Banner) && service.IsAdAvailable(AdUnit.EmbeddedSquare));

        // Single also proves that the start asked for the queue just once.
        var sent = System.Text.Json.JsonDocument.Parse(Assert.Single(server.RequestsTo("/api/queue")).Body).RootElement;
        Assert.False(string.IsNullOrEmpty(sent.GetProperty("app_id").GetString()));
        var cached = Directory.GetFiles(Path.Combine(world.DataDirectory, "Temp"));
        Assert.Contains(cached, f => f.EndsWith(".mp4", StringComparison.Ordinal));
        Assert.Contains(cached, f => f.EndsWith(".meta", StringComparison.Ordinal));

        var banner = Assert.IsType<Banner>(service.GetAd(AdUnit.Banner));
        banner.Impress();
        // The report travels over HTTP, so it shows up at the server some steps after Impress.
        Pump(world, () => server.RequestsTo("/imp/1").Count == 1);
        Assert.DoesNotContain(world.Errors, e => e.Contains("[quib]", StringComparison.Ordinal) || e.Contains("[CP]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_screen_plays_the_servers_square_once_remote_configuration_switches_the_widget_on()
    {
        // Without video support on this machine the test ends here and counts as passed.
        if (!TestVideo.Available)
        {
            return;
        }

        PointAtServer();
        using var data = new ScratchFolder("gloamery-square");
        Directory.CreateDirectory(Path.Combine(data.Root, "config"));
        // Switches the widget on. The world gets this same folder as its data directory, so the
        // file has to exist first.
        File.WriteAllText(Path.Combine(data.Root, "config", "remote-config.json"), """{"EMBEDDED_SQUARE_ACTIVE": "true"}""");
        using var world = new GameTestWorld(data.Root);

        // From the loading screen on, as a player starts the game.
        world.LoadScene("Loading");
        global::CrossPromo? widget = null;
        // An ad alone is not enough: the image is enabled separately, and the picture checks below
        // need both.
        Pump(world, () => (widget = SceneNode.FindFirst<global::CrossPromo>()) is { CurrentAd: not null } && widget.Node.GetComponent<UiRawImage>()!.Enabled);

        var square = widget!.CurrentAd!;
        var picture = widget.Node.GetComponent<UiRawImage>()!.Texture!;
        Assert.Equal((512, 512), (picture.Width, picture.Height));
        var pixels = picture.Pixels!.Value.ToArray();
        // Four bytes per pixel: looks for at least one with its last byte at 255 and some colour
        // in the other three, so a blank or fully black frame does not pass.
        Assert.Contains(Enumerable.Range(0, pixels.Length / 4), i => pixels[(i * 4) + 3] == 255 && (pixels[i * 4] | pixels[(i * 4) + 1] | pixels[(i * 4) + 2]) != 0);
        Assert.True(widget.Node.FindChild("Frame")!.ActiveSelf);
        Assert.Equal("com.gloamery.demo.lanternwalk", square.currentlyDisplayedAdInfo.promotedAppId);
        Assert.Contains(world.Log.Lines, l => l.Message == "[CP] Show embedded square with promoted app id com.gloamery.demo.lanternwalk.");
        Pump(world, () => server.RequestsTo("/imp/3").Count == 1);

        // The video's frames keep coming: the square moves on to the next creative at its loop point.
        Pump(world, () => square.currentlyDisplayedAdInfo.promotedAppId != "com.gloamery.demo.lanternwalk");
        Assert.DoesNotContain(world.Errors, e => e.Contains("[CP]", StringComparison.Ordinal) || e.Contains("Video", StringComparison.Ordinal));
    }

    [Fact]
    public void What_asked_for_house_ads_behind_the_first_starts_privacy_pop_up_asks_again_once_it_is_answered()
    {
        PointAtServer();
        using var data = new ScratchFolder("gloamery-house-hold");
        Directory.CreateDirectory(Path.Combine(data.Root, "config"));
        // Intervals of 1 for both kinds; the wait further down checks that they have reached the
        // two mechanisms.
        File.WriteAllText(Path.Combine(data.Root, "config", "remote-config.json"),
            """{"QuibRewardedInterval": "1", "QuibInterstitialInterval": "1", "EMBEDDED_SQUARE_ACTIVE": "true"}""");
        using var world = new GameTestWorld(data.Root, privacyAccepted: false);
        world.LoadScene("Loading");
        var panel = world.StandIns.Libraries!.PrivacyPopup.Panel;
        var service = global::Core.GetService<CrossPromoService>()!;

        // Behind the pop-up the queue and the files arrive, and the ad kinds ask for their house ads.
        bool Ready(AdUnit unit) => service.GetAdUnitController(unit).IsAdAvailableForPlacement("default");
        // Waits until the house ads themselves are ready, so that the nulls below can only come
        // from the unanswered pop-up and not from a slow download.
        Pump(world, () => panel.IsShown && Ready(AdUnit.Rewarded) && Ready(AdUnit.Interstitial) && Ready(AdUnit.EmbeddedSquare));
        var sdk = BLSDK.Instance!;
        Pump(world, () => sdk.rewardedMechanism is { cpRewardedInterval: 1 } && sdk.interstitialMechanism is { cpInterstitialInterval: 1 });
        // Ready at the service but not handed to the mechanisms, which is why the hint's rewarded
        // ad also counts as not ready.
        Assert.Null(sdk.rewardedMechanism!.cpRewarded);
        Assert.Null(sdk.interstitialMechanism!.cpInterstitial);
        Assert.False(BLSDK.IsRewardedReady("hint", false));
        Assert.Contains(world.Log.Lines, l => l.Message == "[CP] House ads wait until the privacy notice is answered.");

        world.Tap(panel.View!.AcknowledgeButton);
        world.Step();

        // A single step after the tap is enough: the held requests are repeated at once, with no
        // new download to wait for.
        Assert.True(sdk.rewardedMechanism.cpRewarded is { IsRewarded: true });
        Assert.NotNull(sdk.interstitialMechanism.cpInterstitial);
        Assert.True(BLSDK.IsRewardedReady("hint", false));
        Pump(world, () => SceneNode.FindFirst<global::CrossPromo>() is { CurrentAd: not null });
    }

    private void PointAtServer()
    {
        // Takes the shipped configuration and changes two addresses in memory only; the file on
        // disk stays as it is.
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Core", "config.json")))!;
        config["CrossPromo.Quib"]!["serviceUrl"] = server.BaseUrl + "/";
        config["CrossPromo.Quib"]!["bannerHtmlContainer"] = server.BaseUrl + "/cdn/host/banner.html";
        var text = config.ToJsonString();
        // Answers the configuration path alone and passes every other path to the loader that was
        // there before.
        ConfigTools.LoadTextResource = path => path == ConfigTools.ConfigResourcePath ? text : originalTextLoader(path);
    }

    private static void Pump(GameTestWorld world, Func<bool> until)
    {
        // Measured in wall-clock time, since the server and the downloads do not follow the host's
        // simulated time.
        var deadline = DateTime.UtcNow.AddSeconds(HostWaits.LimitSeconds);
        while (!until())
        {
            // On a timeout the last 40 log lines go into the failure message, as the condition
            // itself says nothing about what went wrong.
            Assert.True(DateTime.UtcNow < deadline, "timed out:\n" + string.Join("\n", world.Log.Lines.Select(l => l.Message).TakeLast(40)));
            world.Host.Step();
            // A short pause gives the server and the downloads time to get on between steps.
            Thread.Sleep(2);
        }
    }
}
