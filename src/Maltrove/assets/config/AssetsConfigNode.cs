using Gloamery.Engine.Net;
using Maltrove.Config;
using Maltrove.Serialization.Json;

namespace Maltrove.Assets.Config;

/// <summary>The node "CoreAssets": download time-out, retention of temporary files, the server and the configured resources.</summary>
public class AssetsConfigNode : ConfigNode
{
    public const string ConfigKey = "CoreAssets";

    /// <summary>The whole-transfer limit a node starts with: ten minutes.</summary>
    public const int DefaultTotalTimeout = 600000;

    /// <summary>Longest silence of every file download, in milliseconds.</summary>
    public int timeout = 60000;

    /// <summary>Longest a whole file download may take, in milliseconds, however steadily it arrives (0 or less: the default).</summary>
    public int totalTimeout = DefaultTotalTimeout;

    /// <summary>
    /// The largest file a download keeps, in bytes: a longer announced length is refused at once and a
    /// longer stream is cut off; either leaves no file. The default is what the web view shows at most.
    /// </summary>
    public long maximumDownloadSize = HttpRequest.DefaultMaxResponseBytes;

    /// <summary>Days an unused temporary file is kept.</summary>
    public int temporaryResourcesRetention = 7;

    public AssetsServerConfig serverConfig = new();

    public List<AssetsResource> resources = [];

    /// <summary>The retention as a duration; <see cref="TimeSpan.MinValue"/> until first computed.</summary>
    [DontSerializeToJson]
    public TimeSpan temporaryResourcesRetentionTimeSpan = TimeSpan.MinValue;

    public override string Key => ConfigKey;

    /// <summary>
    /// The retention as a duration, computed once. A number of days beyond what a duration holds keeps
    /// files for ever rather than failing the start.
    /// </summary>
    public TimeSpan TemporaryResourcesRetentionTimeSpan
    {
        get
        {
            if (temporaryResourcesRetentionTimeSpan == TimeSpan.MinValue)
            {
                temporaryResourcesRetentionTimeSpan = temporaryResourcesRetention >= TimeSpan.MaxValue.TotalDays
                    ? TimeSpan.MaxValue
                    : TimeSpan.FromDays(temporaryResourcesRetention);
            }

            return temporaryResourcesRetentionTimeSpan;
        }
    }

    /// <summary>
    /// Fills what a malformed configuration left empty (a missing list, server or variant), so every
    /// lookup meets whole records; removes empty list entries.
    /// </summary>
    public void Normalize()
    {
        if (totalTimeout <= 0)
        {
            totalTimeout = DefaultTotalTimeout;
        }

        if (maximumDownloadSize <= 0)
        {
            maximumDownloadSize = HttpRequest.DefaultMaxResponseBytes;
        }

        serverConfig ??= new AssetsServerConfig();
        serverConfig.url ??= string.Empty;
        resources = (resources ?? []).Where(r => r is not null).ToList();
        foreach (var resource in resources)
        {
            resource.identifier ??= string.Empty;
            resource.variants = (resource.variants ?? []).Where(v => v is not null).ToList();
            resource.defaultVariant ??= new AssetsResourceVariant();
            foreach (var variant in resource.GetVariants())
            {
                variant.Normalize();
            }
        }
    }

    /// <summary>The first resource with exactly this identifier.</summary>
    /// <exception cref="ArgumentException">There is no such resource.</exception>
    public AssetsResource FindResource(string identifier)
    {
        foreach (var resource in resources ?? [])
        {
            if (resource is not null && string.Equals(resource.identifier, identifier, StringComparison.Ordinal))
            {
                return resource;
            }
        }

        throw new ArgumentException($"Could not find resource named \"{identifier}\" in Assets config.");
    }
}
