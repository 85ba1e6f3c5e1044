namespace Maltrove.Assets.Config;

/// <summary>One variant of a configured resource (a quality level, a language...): its versions and where it lies.</summary>
public class AssetsResourceVariant
{
    /// <summary>Empty for a resource's default variant.</summary>
    [AssetsResourceVariantSelector]
    public string identifier = string.Empty;

    /// <summary>Name of an asset bundle that may already be loaded and then stands in for the file.</summary>
    public string resourceName = string.Empty;

    public uint requiredVersion = 1;

    /// <summary>The file's path on the server.</summary>
    public string serverRelativePath = string.Empty;

    /// <summary>A server of its own, used when its address is set.</summary>
    public AssetsServerConfig customServerConfig = new();

    /// <summary>Path of a shipped copy in the streaming assets, or empty.</summary>
    public string streamingAssetsPath = string.Empty;

    public uint versionInStreamingAssets = 1;

    /// <summary>The request downloading this variant right now, or nothing (run time only, never serialized).</summary>
    public AssetRequest? DownloadRequest { get; set; }

    public bool IsDownloading => DownloadRequest is not null;

    /// <summary>Empty texts and a server of its own where the configuration left them out.</summary>
    internal void Normalize()
    {
        identifier ??= string.Empty;
        resourceName ??= string.Empty;
        serverRelativePath ??= string.Empty;
        streamingAssetsPath ??= string.Empty;
        customServerConfig ??= new AssetsServerConfig();
        customServerConfig.url ??= string.Empty;
    }
}
