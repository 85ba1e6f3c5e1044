/*
 * Starts the full game world on its shipped configuration, with only the ad server's addresses
 * replaced, and follows one banner from the queue request to its impression. InitializeAsync
 * starts the local server, the test swaps the static text loader and then builds the world, and
 * DisposeAsync puts the loader back and stops the server.
 */
using System.Text.Json.Nodes;
using Gloamery.TestKit;
using Gloamery.Tools.QuibServer;
using Maltrove.Config;

namespace Maltrove.CrossPromo.Tests;

/// <summary>The whole game world started with the shipped configuration pointed at a local Quib server.</summary>
public sealed class GameStartTests : IAsyncLifetime
{
    /// <summary>
    /// Saved before the test replaces it. The loader is static, so leaving the replacement in place
    /// would feed the edited configuration to later tests.
    /// </summary>
    private readonly Func<string, string?> originalTextLoader = ConfigTools.LoadTextResource;
    private QuibServerHost server = null!;

    public async Task InitializeAsync() => server = await QuibServerHost.StartAsync();

    public async Task DisposeAsync()
    {
        ConfigTools.LoadTextResource = originalTextLoader;
        await server.DisposeAsync();
    }

    [Fact]
    public void A_start_fetches_the_queue_downloads_creatives_into_the_cache_and_reports_a_display()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Core", "config.json")))!;
        config["CrossPromo.Quib"]!["serviceUrl"] = server.BaseUrl + "/";
        config["CrossPromo.Quib"]!["bannerHtmlContainer"] = server.BaseUrl + "/cdn/host/banner.html";
        var text = config.ToJsonString();
        // Has to be in place before the world is created, which reads its configuration on start.
        // Other paths still go to the saved loader.
        ConfigTools.LoadTextResource = path => path == ConfigTools.ConfigResourcePath ? text : originalTextLoader(path);

        using var world = new GameTestWorld();
        var service = global::Core.GetService<CrossPromoService>();
        Assert.NotNull(service);
        Pump(world, () => service.IsAdAvailable(AdUnit.Banner) && service.IsAdAvailable(AdUnit.EmbeddedSquare));

        var sent = System.Text.Json.JsonDocument.Parse(Assert.Single(server.RequestsTo("/api/queue")).Body).RootElement;
        Assert.False(string.IsNullOrEmpty(sent.GetProperty("app_id").GetString()));
        var cached = Directory.GetFiles(Path.Combine(world.DataDirectory, "Temp"));
        Assert.Contains(cached, f => f.EndsWith(".mp4", StringComparison.Ordinal));
        Assert.Contains(cached, f => f.EndsWith(".meta", StringComparison.Ordinal));

        var banner = Assert.IsType<Banner>(service.GetAd(AdUnit.Banner));
        banner.Impress();
        Pump(world, () => server.RequestsTo("/imp/1").Count == 1);
        Assert.DoesNotContain(world.Errors, e => e.Contains("[quib]", StringComparison.Ordinal) || e.Contains("[CP]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps the host on the test's own thread until the condition holds. The limit is 20 seconds
    /// of real time, because server and downloads run outside game time; on a timeout the last 40
    /// log lines are shown.
    /// </summary>
    private static void Pump(GameTestWorld world, Func<bool> until)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out:\n" + string.Join("\n", world.Log.Lines.Select(l => l.Message).TakeLast(40)));
            world.Host.Step();
            Thread.Sleep(2);
        }
    }
}
