namespace Maltrove.Assets;

/// <summary>
/// One writer per cache path: the running download of each save path and the requests waiting for
/// it. A waiting request for the same or a lower version takes the running one's outcome; one for a
/// higher version, or behind a cancelled download, starts its own download when the path is free.
/// Main thread.
/// </summary>
internal static class AssetDownloadQueue
{
    private static readonly Dictionary<string, Entry> Running = new(StringComparer.Ordinal);

    public static void Begin(AssetFileDownloadRequest request)
    {
        if (Running.TryGetValue(request.QueueKey, out var entry))
        {
            request.IsWaiting = true;
            entry.Waiting.Add(request);
            if (entry.Leader.Version >= request.Version)
            {
                entry.Leader.ShareProgressWith(request);
            }

            return;
        }

        Running[request.QueueKey] = new Entry(request);
        request.BeginTransfer();
    }

    /// <summary>Takes a waiting request out of its queue; false when it is not waiting.</summary>
    public static bool Withdraw(AssetFileDownloadRequest request) =>
        Running.TryGetValue(request.QueueKey, out var entry) && entry.Waiting.Remove(request);

    /// <summary>
    /// The running download of a path has ended: frees the path, runs the leader's own callback, then
    /// settles every request that waited for it.
    /// </summary>
    public static void Ended(AssetFileDownloadRequest leader, Action notifyLeader)
    {
        List<AssetFileDownloadRequest> waiting = [];
        if (Running.TryGetValue(leader.QueueKey, out var entry) && ReferenceEquals(entry.Leader, leader))
        {
            Running.Remove(leader.QueueKey);
            waiting = entry.Waiting;
        }

        notifyLeader();
        foreach (var request in waiting)
        {
            if (leader.WasCancelled || leader.Version < request.Version)
            {
                Begin(request);
            }
            else
            {
                request.EndShared(leader.IsSuccessful, leader.StatusCode, leader.Error, leader.DownloadedFileLocation);
            }
        }
    }

    private sealed class Entry(AssetFileDownloadRequest leader)
    {
        public AssetFileDownloadRequest Leader { get; } = leader;

        public List<AssetFileDownloadRequest> Waiting { get; } = [];
    }
}
