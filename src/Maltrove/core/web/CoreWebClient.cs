using Gloamery.Engine.Net;

namespace Maltrove.Web;

/// <summary>The web client of one download: its time-out and what came back.</summary>
public class CoreWebClient
{
    public const int DefaultTimeout = 60000;

    // Made up front, so a cancel that comes before the worker has begun the transfer is not lost.
    private readonly CancellationTokenSource cancellation = new();

    public CoreWebClient(int timeout = DefaultTimeout)
    {
        this.timeout = timeout < 1 ? DefaultTimeout : timeout;
    }

    /// <summary>Longest silence, in milliseconds, before the transfer counts as timed out.</summary>
    public int timeout;

    /// <summary>The largest file accepted, in bytes; a longer answer fails and leaves no file.</summary>
    public long maxBytes = HttpRequest.DefaultMaxResponseBytes;

    /// <summary>Longest the whole transfer may take, in milliseconds (0: no limit besides the silence one).</summary>
    public int totalTimeout;

    /// <summary>The outcome of the last transfer.</summary>
    public DownloadResult? response;

    /// <summary>An error raised by the last transfer.</summary>
    public Exception? webException;

    public bool IsBusy { get; private set; }

    /// <summary>Downloads the address to the file; the file appears only when complete.</summary>
    public async Task<DownloadResult> DownloadFileAsync(string url, string destinationPath, IProgress<DownloadProgress>? progress)
    {
        var request = HttpRequest.Get(url).WithTimeout(TimeSpan.FromMilliseconds(timeout));
        request.MaxResponseBytes = maxBytes;
        request.TotalTimeout = totalTimeout > 0 ? TimeSpan.FromMilliseconds(totalTimeout) : null;
        IsBusy = true;
        try
        {
            response = await Http.DownloadAsync(request, destinationPath, progress, overwrite: true, cancellation.Token).ConfigureAwait(false);
            return response;
        }
        catch (Exception e)
        {
            webException = e;
            throw;
        }
        finally
        {
            IsBusy = false;
        }
    }

    public void CancelAsync() => cancellation.Cancel();
}
