namespace Gloamery.Engine.Net;

/// <summary>
/// Hands download progress to the main thread, keeping at most one report waiting in the queue
/// (the newest), so a fast download cannot flood the frame.
/// </summary>
internal sealed class MainThreadProgress(MainThreadQueue mainThread, Action<DownloadProgress> report) : IProgress<DownloadProgress>
{
    private readonly object gate = new();
    private DownloadProgress latest;
    private bool queued;

    public void Report(DownloadProgress value)
    {
        lock (gate)
        {
            latest = value;
            if (queued)
            {
                return;
            }

            queued = true;
        }

        mainThread.Post(Deliver);
    }

    private void Deliver()
    {
        DownloadProgress value;
        lock (gate)
        {
            value = latest;
            queued = false;
        }

        report(value);
    }
}
