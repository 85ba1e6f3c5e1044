namespace Maltrove.CrossPromo.Quib;

/// <summary>
/// A queue answer read and converted into each unit's waterfall entries, away from the main thread.
/// Units come in hand-over order; a fault in one unit's list stops the reading there (units before it
/// keep their entries) and is kept in <see cref="Error"/>. Only the converted entries are kept, so
/// the answer's text and its parsed records can go once this is built.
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

        var response = Json.DeserializeFromString<QueueResponse>(text);
        if (response is null)
        {
            return new QuibQueueAnswer { IsNull = true };
        }

        var answer = new QuibQueueAnswer { AppId = response.appId };
        try
        {
            var units = response.queueAdUnits ?? throw new InvalidDataException("The queue response has no \"ad_units\".");
            if (node.queryForBanners)
            {
                answer.Add(AdUnit.Banner, units.banners, "banners", maxPerUnit, e =>
                {
                    var assets = RequireAssets(e.assets, "banners");
                    return Entry(e, node.bannerHtmlContainer, ipad ? assets.ipadBannerUrl : assets.standardBannerUrl);
                });
            }

            if (node.queryForEmbeddedSquare)
            {
                answer.Add(AdUnit.EmbeddedSquare, units.embeddedSquares, "embedded squares", maxPerUnit,
                    e => Entry(e, string.Empty, RequireAssets(e.assets, "embedded squares").videoUrl));
            }

            if (node.queryForInterstitials)
            {
                answer.Add(AdUnit.Interstitial, units.interstitials, "interstitials", maxPerUnit, e =>
                {
                    var assets = RequireAssets(e.assets, "interstitials");
                    return Entry(e, assets.htmlUrl, assets.videoUrl);
                });
            }

            if (node.queryForRewarded)
            {
                answer.Add(AdUnit.Rewarded, units.rewarded, "rewarded", maxPerUnit, e =>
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

    /// <summary>Converts the unit's list (up to the limit) before it is kept, so a unit gets all its creatives or none.</summary>
    private void Add<TElement>(AdUnit unit, List<TElement>? elements, string unitText, int maxPerUnit, Func<TElement, WaterfallEntry> convert)
        where TElement : class
    {
        elements ??= [];
        var kept = Math.Min(elements.Count, Math.Max(0, maxPerUnit));
        var entries = new List<WaterfallEntry>(kept);
        for (var i = 0; i < kept; i++)
        {
            entries.Add(convert(elements[i] ?? throw new InvalidDataException($"A creative for {unitText} is null.")));
        }

        Units.Add(new UnitEntries(unit, unitText, entries, elements.Count - kept));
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
}
