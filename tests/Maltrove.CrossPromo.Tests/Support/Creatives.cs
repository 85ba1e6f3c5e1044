/*
 * Builds the waterfall entries that tests feed to the house ads, and fakes the finished download
 * of a creative, so a unit can be tested without network or files.
 */
namespace Maltrove.CrossPromo.Tests.Support;

/// <summary>Waterfall entries for tests: creative "A" promotes "app.a" with content "https://cdn.test/a.mp4".</summary>
public static class Creatives
{
    /// <summary>
    /// The lower-cased name makes the id, the content URL and creationId, so "A" and "a" give
    /// entries with the same id. Without content the "video" key stays, with an empty URL.
    /// </summary>
    public static WaterfallEntry Entry(string name, string? host = null, string placement = "default", bool hasContent = true) => new()
    {
        internalId = "app." + name.ToLowerInvariant(),
        targetPlacement = placement,
        hostAssetUrl = host ?? string.Empty,
        contentAssetsUrl = new Dictionary<string, string> { ["video"] = hasContent ? $"https://cdn.test/{name.ToLowerInvariant()}.mp4" : string.Empty },
        impressionUrl = string.Empty,
        clickUrl = string.Empty,
        displayName = name,
        creationId = $"https://cdn.test/{name.ToLowerInvariant()}.mp4",
        mediaType = "game",
        appStoreProductPageId = string.Empty,
        alternativeClickUrl = string.Empty,
    };

    public static List<WaterfallEntry> Entries(params string[] names) => names.Select(n => Entry(n)).ToList();

    /// <summary>Marks the creative's files as on the device.</summary>
    public static void MakeLocal(AdData creative)
    {
        creative.localContentAssetUrl = "/local/" + creative.name + ".mp4";
        // A creative without a remote host page keeps its local host path as it was.
        if (!string.IsNullOrEmpty(creative.remoteHostAssetUrl))
        {
            creative.localHostAssetUrl = "/local/" + creative.name + ".html";
        }
    }
}
