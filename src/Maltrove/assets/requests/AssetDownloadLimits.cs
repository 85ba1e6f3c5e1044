using Gloamery.Engine.Net;

namespace Maltrove.Assets;

/// <summary>
/// The bounds every asset download gets, from the node "CoreAssets" while the service runs: the
/// largest file and the longest whole transfer. Without them an endless or dripping answer would fill
/// the disk or never end. Main thread.
/// </summary>
internal static class AssetDownloadLimits
{
    public static long MaxBytes { get; private set; } = HttpRequest.DefaultMaxResponseBytes;

    public static int TotalTimeout { get; private set; } = Config.AssetsConfigNode.DefaultTotalTimeout;

    public static void Use(Config.AssetsConfigNode node)
    {
        MaxBytes = node.maximumDownloadSize;
        TotalTimeout = node.totalTimeout;
    }

    public static void Reset() => Use(new Config.AssetsConfigNode());
}
