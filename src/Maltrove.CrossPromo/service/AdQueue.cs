namespace Maltrove.CrossPromo;

/// <summary>
/// The rotating queue of one placement of one unit. Selection prefers creatives that were the
/// rotation's candidate while their files were missing; the rotation itself moves only on
/// <see cref="Advance"/> (one step per executed impression) and past creatives that are not ready.
/// Every operation holds <see cref="queueLock"/>, which is re-entrant and is taken before the
/// download manager's lock.
/// </summary>
public sealed class AdQueue
{
    /// <summary>The key every prefetch step queues its files with.</summary>
    public const int DownloadPriority = 2;

    private readonly CrossPromoService service;

    public AdQueue(string placementId, CrossPromoService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        this.placementId = placementId;
        this.service = service;
    }

    public string placementId;

    /// <summary>The creatives in the order the source delivered them.</summary>
    public List<AdData> queue = [];

    /// <summary>The rotation position (may equal the count after an impression; wrapped at the next selection).</summary>
    public int currentAdIndex;

    /// <summary>Indexes of creatives that were the rotation's candidate while their files were missing.</summary>
    public List<int> notReadyElements = [];

    public readonly object queueLock = new();

    /// <summary>Latched on the first ready creative; never reset.</summary>
    public bool isAnyAdReady;

    /// <summary>The next ready creative, or none. Does not move the rotation past the one it gives.</summary>
    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        lock (queueLock)
        {
            var count = queue.Count;
            if (!isAnyAdReady)
            {
                for (var i = 0; i < count; i++)
                {
                    isAnyAdReady = IsReady(i, requireHostContent, requireAssetContent, record: false);
                    if (isAnyAdReady)
                    {
                        break;
                    }
                }

                if (!isAnyAdReady)
                {
                    return null;
                }
            }

            if (currentAdIndex >= count)
            {
                currentAdIndex = 0;
            }

            for (var k = 0; k < notReadyElements.Count; k++)
            {
                var index = notReadyElements[k];
                if (IsReady(index, requireHostContent, requireAssetContent, record: false))
                {
                    notReadyElements.RemoveAt(k);
                    return queue[index];
                }
            }

            for (var step = 0; step < count; step++)
            {
                if (!notReadyElements.Contains(currentAdIndex) && IsReady(currentAdIndex, requireHostContent, requireAssetContent, record: true))
                {
                    return queue[currentAdIndex];
                }

                currentAdIndex++;
                if (currentAdIndex >= count)
                {
                    currentAdIndex = 0;
                }
            }

            return null;
        }
    }

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) =>
        GetNextReadyQueueElement(requireHostContent, requireAssetContent) is not null;

    /// <summary>Moves the rotation one step (wrapped at the next selection) and takes one prefetch step.</summary>
    public void Advance()
    {
        lock (queueLock)
        {
            currentAdIndex++;
            QueueNextAdForDownload();
        }
    }

    /// <summary>
    /// One prefetch step: requests the missing files of the first creative (in queue order) that is
    /// shown-able, not fully local and not simply waiting for its downloads (it is attached to the
    /// waiting request). A creative one of whose files could not be fetched at all is passed over, so
    /// it does not hold back the ones after it.
    /// </summary>
    public void QueueNextAdForDownload()
    {
        var downloads = service.AssetsDownloadManager;
        lock (queueLock)
        {
            foreach (var element in queue)
            {
                if (element.ContentAssetReady && element.HostAssetReady)
                {
                    continue;
                }

                if (!service.CanShowAd(element.FilterArgs))
                {
                    continue;
                }

                if ((!element.ContentAssetReady && downloads.IsFailed(element.remoteContentAssetUrl))
                    || (!element.HostAssetReady && downloads.IsFailed(element.remoteHostAssetUrl)))
                {
                    continue;
                }

                var contentRequested = false;
                if (!element.ContentAssetReady)
                {
                    if (!downloads.IsQueued(element.remoteContentAssetUrl))
                    {
                        downloads.QueueAssetDownload(element.remoteContentAssetUrl, true, element, DownloadPriority);
                        contentRequested = true;
                    }
                    else
                    {
                        WaitFor(downloads, element.remoteContentAssetUrl, true, element);
                    }
                }

                if (!element.HostAssetReady)
                {
                    if (!downloads.IsQueued(element.remoteHostAssetUrl))
                    {
                        downloads.QueueAssetDownload(element.remoteHostAssetUrl, false, element, DownloadPriority);
                        return;
                    }

                    WaitFor(downloads, element.remoteHostAssetUrl, false, element);
                }

                if (contentRequested)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Runs <paramref name="steps"/> prefetch steps, at most one per creative.</summary>
    public void StartDownloadingAssets(int steps)
    {
        Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        int count;
        lock (queueLock)
        {
            count = queue.Count;
        }

        var walks = Math.Min(steps, count);
        for (var i = 0; i < walks; i++)
        {
            QueueNextAdForDownload();
        }
    }

    /// <summary>
    /// The creative is passed over while its file waits in the download queue, but it is attached to
    /// that request once, so it gets the file when it arrives (and the shared file moves ahead).
    /// Without this a creative whose file another creative had queued first would wait for a later walk
    /// that may never come in this run.
    /// </summary>
    private static void WaitFor(AssetsDownloadManager downloads, string url, bool isContent, AdData element)
    {
        if (!downloads.IsAttached(url, element))
        {
            downloads.QueueAssetDownload(url, isContent, element, DownloadPriority);
        }
    }

    private bool IsReady(int index, bool requireHostContent, bool requireAssetContent, bool record)
    {
        var element = queue[index];
        if ((requireHostContent && string.IsNullOrEmpty(element.remoteHostAssetUrl))
            || (requireAssetContent && string.IsNullOrEmpty(element.remoteContentAssetUrl))
            || !service.CanShowAd(element.FilterArgs))
        {
            return false;
        }

        if (element.ContentAssetReady && element.HostAssetReady)
        {
            return true;
        }

        if (record)
        {
            notReadyElements.Add(index);
        }

        return false;
    }
}
