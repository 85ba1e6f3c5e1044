namespace Maltrove.CrossPromo;

/// <summary>One creative file the download manager fetches, shared by every creative that needs it.</summary>
public sealed class AssetRequest
{
    public AssetRequest(string remoteUrl, bool isContent)
    {
        this.remoteUrl = remoteUrl;
        this.isContent = isContent;
    }

    /// <summary>The file's URL; the key of the request table.</summary>
    public string remoteUrl;

    /// <summary>Path of the local copy; empty until the download succeeded.</summary>
    public string localUrl = string.Empty;

    /// <summary>The kind asked for by the creative that created the request (true: content, false: host).</summary>
    public bool isContent;

    /// <summary>Set when the request leaves the waiting queue (also while a retry waits).</summary>
    public bool isBeingDownloaded;

    /// <summary>The creatives waiting for this file (the same creative may appear several times).</summary>
    public List<AdData> elements = [];

    /// <summary>Downloads tried so far.</summary>
    public int attempts;

    /// <summary>Every attempt failed: the file is not fetched again in this run.</summary>
    public bool failed;
}
