namespace Maltrove.CrossPromo;

/// <summary>
/// What every unit controller shares: the placement queues built from the waterfall source's
/// hand-over, availability and the rotation step. Concrete controllers make the ad objects.
/// </summary>
public abstract class AdUnitControllerBase : IAdUnitController
{
    protected AdUnitControllerBase(CrossPromoService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        Service = service;
    }

    /// <summary>The placement queues of the last hand-over.</summary>
    public Dictionary<string, AdQueue> placementQueues = new(StringComparer.Ordinal);

    /// <summary>False until the first hand-over; true for the rest of the run.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>The unit this controller serves.</summary>
    public abstract AdUnit SupportedAdUnit { get; }

    protected CrossPromoService Service { get; }

    public bool IsAdAvailableForPlacement(string placement) =>
        IsAvailable && placementQueues.TryGetValue(placement, out var queue) && queue.GetNextReadyQueueElement(false, true) is not null;

    public void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
        {
            Exceptions.Throw(new ArgumentNullException(nameof(placement), "AdvanceQueue needs the placement whose rotation moves on."));
            return;
        }

        if (placementQueues.TryGetValue(placement, out var queue))
        {
            queue.Advance();
        }
    }

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public virtual IAd? GetAdForPlacement(string placement) => null;

    /// <summary>
    /// Replaces every queue with the entries, in order, then prefetches. An entry without a "video"
    /// content URL raises a missing-key error to the source; the queues built so far stay.
    /// </summary>
    public virtual void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var unitName = SupportedAdUnit.ToString();
        Log.InfoFormat(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[CP] Received waterfalls for {0}. Entries: {{0}}", unitName), entries.Count);
        placementQueues.Clear();
        foreach (var entry in entries)
        {
            if (!placementQueues.TryGetValue(entry.targetPlacement, out var queue))
            {
                queue = new AdQueue(entry.targetPlacement, Service);
                placementQueues.Add(entry.targetPlacement, queue);
            }

            var content = entry.contentAssetsUrl ?? throw new KeyNotFoundException("The creative has no content files; the key 'video' is missing.");
            queue.queue.Add(new AdData
            {
                internalIdentifier = entry.internalId ?? string.Empty,
                name = entry.displayName ?? string.Empty,
                remoteHostAssetUrl = entry.hostAssetUrl ?? string.Empty,
                remoteContentAssetUrl = content["video"] ?? string.Empty,
                impressionUrl = entry.impressionUrl ?? string.Empty,
                clickUrl = entry.clickUrl ?? string.Empty,
                creationId = entry.creationId ?? string.Empty,
                mediaType = entry.mediaType ?? string.Empty,
                appStoreProductPageId = entry.appStoreProductPageId ?? string.Empty,
                alternativeClickUrl = entry.alternativeClickUrl ?? string.Empty,
            });
        }

        Log.InfoFormat("[CP] Finished setting waterfalls data for {0}", unitName);
        var steps = Service.GetAdUnitConfiguration(SupportedAdUnit)?.adsDownloadedInAdvance ?? new AdUnitConfiguration().adsDownloadedInAdvance;
        foreach (var queue in placementQueues.Values)
        {
            queue.StartDownloadingAssets(steps);
        }

        IsAvailable = true;
    }

    /// <summary>The placement's next ready creative for a new ad object, or none.</summary>
    protected AdData? SelectForPlacement(string placement, bool requireHostContent)
    {
        if (!IsAvailable || placement is null || !placementQueues.TryGetValue(placement, out var queue))
        {
            return null;
        }

        return queue.GetNextReadyQueueElement(requireHostContent, true);
    }
}
