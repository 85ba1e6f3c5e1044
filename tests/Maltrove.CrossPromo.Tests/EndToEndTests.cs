using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests;

/// <summary>A start of the house ads against the local Quib server, from the consent to a reported display.</summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly HouseAdsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_start_fetches_the_queue_downloads_the_creatives_and_reports_displays()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Granted;
        FakePrivacy.Statuses[ConsentType.Analytics] = ConsentStatus.Granted;
        var service = world.Start();
        world.PumpQueueExchange();
        Assert.Equal(1, world.Count("/api/queue"));

        world.Pump(() => service.IsAdAvailable(AdUnit.EmbeddedSquare) && service.IsAdAvailable(AdUnit.Banner));
        var square = Assert.IsType<EmbeddedSquare>(service.GetAd(AdUnit.EmbeddedSquare));
        var cache = Path.Combine(Maltrove.Engine.Application.PersistentDataPath, "Temp");
        Assert.StartsWith(cache, square.assetUrl, StringComparison.Ordinal);
        Assert.EndsWith(".mp4", square.assetUrl, StringComparison.Ordinal);
        Assert.True(File.Exists(square.assetUrl));
        Assert.True(File.Exists(square.assetUrl[..^".mp4".Length] + ".meta"));
        Assert.Single(world.Server.RequestsTo("/cdn/videos/lanternwalk.mp4"));

        // The first square tracks its own impression URL; the banner without one is reported to the server.
        world.Pump(() => service.GetAd(AdUnit.Banner) is Banner { currentlyDisplayedAdInfo.promotedAppId: "com.gloamery.demo.lanternwalk" });
        var banner = (Banner)service.GetAd(AdUnit.Banner)!;
        banner.Impress();
        world.Pump(() => world.Count("/imp/1") == 1);
        // The rotation moved on to the second banner, whose file the impression's prefetch step asked for.
        Banner? second = null;
        world.Pump(() => (second = (Banner)service.GetAd(AdUnit.Banner)!).currentlyDisplayedAdInfo.promotedAppId == "com.gloamery.demo.moonmoths");
        Assert.True(File.Exists(second!.localContentAssetUrl));
        second.Impress();
        world.Pump(() => world.Count("/api/event") == 1);
        var sent = world.Server.RequestsTo("/api/event")[0].Body;
        Assert.Contains("\"placement_name\":\"banner\"", sent, StringComparison.Ordinal);
        Assert.Contains(FakePrivacy.DeviceIdfa, sent, StringComparison.Ordinal);
    }
}
