using System.Text.Json.Nodes;

namespace Gloamery.Tools.QuibServer;

/// <summary>
/// The creatives the server promotes, numbered for their tracking links ("/imp/{n}", "/click/{n}",
/// "/alt/{n}"). Every file they name is under creatives/ and served from "/cdn/".
/// </summary>
public static class CreativeCatalog
{
    /// <summary>One creative of one unit.</summary>
    public sealed record Creative(int Number, string Unit, string AppId, string AppName, string AppType, bool TracksImpressions, bool HasAlternative, string Video);

    public static readonly IReadOnlyList<Creative> All =
    [
        new(1, "banner", "com.gloamery.demo.lanternwalk", "Lantern Walk", "game", true, false, "banners/lanternwalk"),
        new(2, "banner", "com.gloamery.demo.moonmoths", "Moon Moths", "game", false, false, "banners/moonmoths"),
        new(3, "video", "com.gloamery.demo.lanternwalk", "Lantern Walk", "game", true, false, "videos/lanternwalk.mp4"),
        new(4, "video", "com.gloamery.demo.moonmoths", "Moon Moths", "game", false, false, "videos/moonmoths.mp4"),
        new(5, "video", "com.gloamery.demo.cellarcats", "Cellar Cats", "app", false, true, "videos/cellarcats.mp4"),
        new(6, "interstitial", "com.gloamery.demo.moonmoths", "Moon Moths", "game", false, false, "videos/moonmoths.mp4"),
        new(7, "interstitial", "com.gloamery.demo.cellarcats", "Cellar Cats", "app", true, false, "videos/cellarcats.mp4"),
        new(8, "rewarded", "com.gloamery.demo.lanternwalk", "Lantern Walk", "game", false, false, "videos/lanternwalk.mp4"),
    ];

    /// <summary>The wire name of each unit's array in the queue answer.</summary>
    public static readonly IReadOnlyList<string> Units = ["banner", "video", "interstitial", "rewarded"];

    public static Creative? Find(int number) => All.FirstOrDefault(c => c.Number == number);

    /// <summary>A creative as the queue answer lists it; <paramref name="withAssets"/> false leaves "assets" out.</summary>
    public static JsonObject ToJson(Creative c, string baseUrl, bool withAssets = true)
    {
        var json = new JsonObject
        {
            ["app_id"] = c.AppId,
            ["app_name"] = c.AppName,
            ["app_type"] = c.AppType,
            ["click_url"] = $"{baseUrl}/click/{c.Number}",
            ["impression_url"] = c.TracksImpressions ? $"{baseUrl}/imp/{c.Number}" : "",
            ["alternative_click_url"] = c.HasAlternative ? $"{baseUrl}/alt/{c.Number}" : "",
            ["app_store_product_page_id"] = "",
        };
        if (withAssets)
        {
            json["assets"] = c.Unit switch
            {
                "banner" => new JsonObject
                {
                    ["standard"] = $"{baseUrl}/cdn/{c.Video}_320x50.png",
                    ["ipad"] = $"{baseUrl}/cdn/{c.Video}_728x90.png",
                },
                "video" => new JsonObject { ["video"] = $"{baseUrl}/cdn/{c.Video}" },
                _ => new JsonObject { ["html"] = $"{baseUrl}/cdn/host/fullscreen.html", ["video"] = $"{baseUrl}/cdn/{c.Video}" },
            };
        }

        return json;
    }
}
