using Gloamery.Engine;
using Gloamery.Engine.Net;
using Maltrove.Assets;

namespace Maltrove.CrossPromo;

/// <summary>
/// Prefetches creative files into the framework's temporary asset cache: one request per URL shared
/// by every creative that needs the file, waiting requests in a stable priority queue, at most
/// <see cref="MaximumActiveDownloads"/> at once, and the local path written into every attached
/// creative when the file arrives. A failed file is tried once more after <see cref="RetryBackoff"/>;
/// when that fails too the request is marked failed and the walk passes over its creatives.
/// All calls come from the main thread; the request table is guarded by a re-entrant lock that is
/// taken after a placement queue's lock, never before.
/// </summary>
public sealed class AssetsDownloadManager
{
    /// <summary>Downloads of one file, the first included.</summary>
    public const int AttemptsPerFile = 2;

    private readonly object requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly StablePriorityQueue<AssetRequest> queue = new();
    private int activeDownloads;

    public AssetsDownloadManager()
        : this(null)
    {
    }

    /// <summary>A manager that fetches through <paramref name="fetch"/> instead of the assets service.</summary>
    public AssetsDownloadManager(TemporaryResourceFetch? fetch)
    {
        Fetch = fetch ?? FetchThroughAssetsService;
    }

    public int MaximumActiveDownloads { get; set; } = 3;

    /// <summary>Real-time wait before a failed file is tried again.</summary>
    public TimeSpan RetryBackoff { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Downloads in progress (retries waiting for their back-off don't count).</summary>
    public int ActiveDownloads => activeDownloads;

    internal TemporaryResourceFetch Fetch { get; set; }

    /// <summary>
    /// A file failed for good (its last attempt failed): the creatives that waited for it. Without a
    /// reaction their placement would wait for a walk that only an impression brings, and nothing
    /// broken is ever shown.
    /// </summary>
    public event Action<IReadOnlyList<AdData>>? FailedForGood;

    /// <summary>A request for the URL waits in the queue and has not started.</summary>
    public bool IsQueued(string assetUrl)
    {
        lock (requestLock)
        {
            return requests.TryGetValue(assetUrl, out var request) && queue.Contains(request);
        }
    }

    /// <summary>Whether the creative waits for the URL's request already.</summary>
    public bool IsAttached(string assetUrl, AdData element)
    {
        lock (requestLock)
        {
            return requests.TryGetValue(assetUrl, out var request) && request.elements.Contains(element);
        }
    }

    /// <summary>Every download of the URL failed; it is not fetched again in this run.</summary>
    public bool IsFailed(string assetUrl)
    {
        lock (requestLock)
        {
            return requests.TryGetValue(assetUrl, out var request) && request.failed;
        }
    }

    /// <summary>The request for a URL, or none (for inspection).</summary>
    public AssetRequest? GetRequest(string assetUrl)
    {
        lock (requestLock)
        {
            return requests.GetValueOrDefault(assetUrl);
        }
    }

    /// <summary>The key of the URL's waiting request, or none when it is not waiting.</summary>
    public float? GetQueuedPriority(string assetUrl)
    {
        lock (requestLock)
        {
            return requests.TryGetValue(assetUrl, out var request) && queue.Contains(request) ? queue.GetKey(request) : null;
        }
    }

    /// <summary>
    /// Attaches <paramref name="element"/> to the URL's request, creating and queueing the request
    /// when the URL is new. A known file's path is written into the creative at once; a waiting request
    /// that another creative asks for moves ahead (its key halves).
    /// </summary>
    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        ArgumentNullException.ThrowIfNull(remoteUrl);
        ArgumentNullException.ThrowIfNull(element);
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.elements.Add(element);
                if (!string.IsNullOrEmpty(request.localUrl))
                {
                    SetLocalPath(element, isContent, request.localUrl);
                }
                else if (!request.isBeingDownloaded && queue.Contains(request))
                {
                    queue.DecreaseKey(request, Math.Min(queue.GetKey(request) * 0.5f, priority * 0.5f));
                }
            }
            else
            {
                request = new AssetRequest(remoteUrl, isContent);
                request.elements.Add(element);
                requests.Add(remoteUrl, request);
                queue.Enqueue(request, priority);
            }
        }

        ProcessNextQueueElement();
    }

    /// <summary>
    /// The file of the URL arrived but cannot be used (a video that does not decode): its request counts
    /// as failed, so it is not fetched again in this run, and the creatives attached to it lose the path.
    /// </summary>
    public void MarkUnusable(string assetUrl)
    {
        lock (requestLock)
        {
            if (!requests.TryGetValue(assetUrl, out var request))
            {
                return;
            }

            var path = request.localUrl;
            request.failed = true;
            request.localUrl = string.Empty;
            if (path.Length == 0)
            {
                return;
            }

            foreach (var element in request.elements)
            {
                if (element.localContentAssetUrl == path)
                {
                    element.localContentAssetUrl = string.Empty;
                }

                if (element.localHostAssetUrl == path)
                {
                    element.localHostAssetUrl = string.Empty;
                }
            }
        }
    }

    /// <summary>Empties the waiting queue; requests in progress and the table stay.</summary>
    public void StopAllDownloads()
    {
        lock (requestLock)
        {
            queue.Clear();
        }
    }

    private static void SetLocalPath(AdData element, bool isContent, string path)
    {
        if (isContent)
        {
            element.localContentAssetUrl = path;
        }
        else
        {
            element.localHostAssetUrl = path;
        }
    }

    private void ProcessNextQueueElement()
    {
        AssetRequest next;
        lock (requestLock)
        {
            if (activeDownloads >= MaximumActiveDownloads || !queue.TryDequeue(out next))
            {
                return;
            }

            activeDownloads++;
            next.isBeingDownloaded = true;
            next.attempts++;
        }

        try
        {
            Fetch(next.remoteUrl, OnSucceeded, url => OnFailed(url));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Could not start the download of {0}: {1}", WebAddress.ForLog(next.remoteUrl), e.Message);
            OnFailed(next.remoteUrl);
        }
    }

    private void OnSucceeded(string fileUrl, string destinationPath)
    {
        Log.InfoFormat("[CP] Received asset {0} {1}", WebAddress.ForLog(fileUrl), destinationPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(fileUrl ?? string.Empty, out var request))
            {
                request.localUrl = destinationPath;
                foreach (var element in request.elements)
                {
                    SetLocalPath(element, request.isContent, destinationPath);
                }
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", WebAddress.ForLog(fileUrl));
            }
        }

        activeDownloads--;
        ProcessNextQueueElement();
    }

    private void OnFailed(string fileUrl)
    {
        activeDownloads--;
        Log.ErrorFormat("[CP] Could not download asset {0}", WebAddress.ForLog(fileUrl));
        AssetRequest? retry = null;
        List<AdData>? stranded = null;
        lock (requestLock)
        {
            if (requests.TryGetValue(fileUrl ?? string.Empty, out var request))
            {
                if (request.attempts < AttemptsPerFile)
                {
                    retry = request;
                }
                else
                {
                    request.failed = true;
                    stranded = [.. request.elements];
                }
            }
        }

        if (stranded is not null)
        {
            FailedForGood?.Invoke(stranded);
        }

        if (retry is not null)
        {
            Log.InfoFormat("[CP] Will try asset {0} again in {1} s", WebAddress.ForLog(retry.remoteUrl), RetryBackoff.TotalSeconds);
            _ = MainThreadFlow.Run(() => RequeueAfterBackoffAsync(retry));
        }

        ProcessNextQueueElement();
    }

    private async Task RequeueAfterBackoffAsync(AssetRequest request)
    {
        await Task.Delay(RetryBackoff, GameClock.WallClock);
        lock (requestLock)
        {
            request.isBeingDownloaded = false;
            queue.Enqueue(request, 2f);
        }

        ProcessNextQueueElement();
    }

    private static void FetchThroughAssetsService(string url, Action<string, string> succeeded, Action<string> failed)
    {
        if (global::Core.GetService<IAssetsService>() is not { } assets)
        {
            Log.ErrorFormat("[CP] The assets service is not available; {0} can't be fetched.", WebAddress.ForLog(url));
            failed(url);
            return;
        }

        assets.DownloadTemporaryResource(url, 1, null, request => succeeded(request.FileUrl, request.DestinationPath), request => failed(request?.FileUrl ?? url));
    }
}
