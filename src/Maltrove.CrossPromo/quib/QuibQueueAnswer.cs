using System.Globalization;
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>
/// A queue answer read and converted into each unit's waterfall entries, away from the main thread.
/// Units come in hand-over order; a fault in one unit's list stops the reading there (units before it
/// keep their entries) and is kept in <see cref="Error"/>. The text is parsed once, then only the
/// creatives kept are built into records: those past a unit's limit are counted, never converted,
/// so a long answer costs its parse and no more. Only the converted entries are kept, so the
/// answer's text and its parsed tree can go once this is built.
/// </summary>
internal sealed class QuibQueueAnswer
{
    public bool IsNull { get; private init; }

    public string? AppId { get; private init; }

    public List<UnitEntries> Units { get; } = [];

    public Exception? Error { get; private set; }

    /// <summary>Reads the answer; only an answer that is not JSON or not an object throws.</summary>
    public static QuibQueueAnswer Read(QuibConfigNode node, string text, bool ipad, int maxPerUnit)
    {
        // A list, a string or a number at the top is no queue answer, not an empty one.
        var first = text.AsSpan().TrimStart();
        if (first.Length > 0 && first[0] != '{' && !first.StartsWith("null", StringComparison.Ordinal))
        {
            var excerpt = first.Length > 80 ? first[..80].ToString() + "..." : first.ToString();
            throw new InvalidDataException($"The queue response is not a JSON object: {excerpt}");
        }

        // The answer's frame is read as the framework reads a QueueResponse, but each unit's list
        // stays a parsed tree until its creatives are taken from it one by one.
        var args = new DeserializationArgs();
        if (Json.GetPropertyTreeFromJson(text) is not { } tree || JsonDeserializer.DeserializeFromPropertyTree(typeof(QueueFrame), tree, args) is not QueueFrame response)
        {
            return new QuibQueueAnswer { IsNull = true };
        }

        var answer = new QuibQueueAnswer { AppId = response.appId };
        try
        {
            var units = response.queueAdUnits ?? throw new InvalidDataException("The queue response has no \"ad_units\".");
            if (node.queryForBanners)
            {
                answer.Add<BannerQueueResponseElement>(AdUnit.Banner, units.banners, "banners", maxPerUnit, args, e =>
                {
                    var assets = RequireAssets(e.assets, "banners");
                    return Entry(e, node.bannerHtmlContainer, ipad ? assets.ipadBannerUrl : assets.standardBannerUrl);
                });
            }

            if (node.queryForEmbeddedSquare)
            {
                answer.Add<EmbeddedSquareQueueResponseElement>(AdUnit.EmbeddedSquare, units.embeddedSquares, "embedded squares", maxPerUnit, args,
                    e => Entry(e, string.Empty, RequireAssets(e.assets, "embedded squares").videoUrl));
            }

            if (node.queryForInterstitials)
            {
                answer.Add<InterstitialQueueResponseElement>(AdUnit.Interstitial, units.interstitials, "interstitials", maxPerUnit, args, e =>
                {
                    var assets = RequireAssets(e.assets, "interstitials");
                    return Entry(e, assets.htmlUrl, assets.videoUrl);
                });
            }

            if (node.queryForRewarded)
            {
                answer.Add<RewardedQueueResponseElement>(AdUnit.Rewarded, units.rewarded, "rewarded", maxPerUnit, args, e =>
                {
                    var assets = RequireAssets(e.assets, "rewarded");
                    return Entry(e, assets.htmlUrl, assets.videoUrl);
                });
            }
        }
        catch (Exception e)
        {
            answer.Error = e;
        }

        return answer;
    }

    private static T RequireAssets<T>(T? assets, string unitText)
        where T : class => assets ?? throw new InvalidDataException($"A creative for {unitText} has no \"assets\".");

    /// <summary>
    /// Converts the unit's list up to the limit before it is kept, so a unit gets all its creatives or
    /// none; the creatives past the limit are only counted. Each is built as the framework builds a
    /// list's element: a record from an object, nothing (a fault) from any other value.
    /// </summary>
    private void Add<TElement>(AdUnit unit, PropertyTree? list, string unitText, int maxPerUnit, DeserializationArgs args, Func<TElement, WaterfallEntry> convert)
        where TElement : class
    {
        var limit = Math.Max(0, maxPerUnit);
        var count = list?.Count ?? 0;
        var entries = new List<WaterfallEntry>(Math.Min(count, limit));
        var listed = 0;
        for (var i = 0; i < count; i++)
        {
            var key = i.ToString(CultureInfo.InvariantCulture);
            var leaf = list!.Properties.GetValueOrDefault(key);
            var record = leaf is null ? list.PropertyTrees.GetValueOrDefault(key) : null;
            if (leaf is null && record is null)
            {
                continue;
            }

            listed++;
            if (entries.Count == limit)
            {
                continue;
            }

            TElement? element = null;
            if (leaf is not null)
            {
                // The framework's message for a value that is no record; "null" says nothing.
                JsonDeserializer.ParseValue(leaf.Value, typeof(TElement), string.Create(CultureInfo.InvariantCulture, $"array[{i}]"), out _);
            }
            else
            {
                element = JsonDeserializer.DeserializeFromPropertyTree(typeof(TElement), record, args) as TElement;
            }

            entries.Add(convert(element ?? throw new InvalidDataException($"A creative for {unitText} is null.")));
        }

        Units.Add(new UnitEntries(unit, unitText, entries, listed - entries.Count));
    }

    private static WaterfallEntry Entry<TAssets>(QueueResponseElement<TAssets> element, string? host, string? content)
        where TAssets : class => new()
    {
        internalId = element.appId ?? string.Empty,
        targetPlacement = "default",
        hostAssetUrl = host ?? string.Empty,
        contentAssetsUrl = new Dictionary<string, string> { ["video"] = content ?? string.Empty },
        impressionUrl = element.impressionUrl ?? string.Empty,
        clickUrl = element.clickUrl ?? string.Empty,
        displayName = element.appName ?? string.Empty,
        creationId = content ?? string.Empty,
        mediaType = element.mediaType ?? string.Empty,
        appStoreProductPageId = element.appStoreProductPageId ?? string.Empty,
        alternativeClickUrl = element.alternativeClickUrl ?? string.Empty,
    };

    /// <summary>One unit's converted creatives and how many past the limit were dropped.</summary>
    internal sealed record UnitEntries(AdUnit Unit, string UnitText, List<WaterfallEntry> Entries, int Dropped);

    /// <summary>The frame of <see cref="QueueResponse"/>, its fields and names the same, with each unit's list left as its tree.</summary>
    internal sealed class QueueFrame
    {
        [SerializeToJsonAs("app")]
        public string? appId;

        [SerializeToJsonAs("ad_units")]
        public UnitLists? queueAdUnits;
    }

    /// <summary>The frame of <see cref="QueueAdUnits"/>, its fields and names the same.</summary>
    internal sealed class UnitLists
    {
        [SerializeToJsonAs("banner")]
        public PropertyTree? banners;

        [SerializeToJsonAs("interstitial")]
        public PropertyTree? interstitials;

        [SerializeToJsonAs("rewarded")]
        public PropertyTree? rewarded;

        [SerializeToJsonAs("video")]
        public PropertyTree? embeddedSquares;
    }
}
