using Maltrove.Config;

namespace Maltrove.Metadata.Configuration;

/// <summary>
/// The node "core_applicationMetadata": the publisher's legal addresses (a default pair and one pair
/// per device language) and identifiers carried for other tools.
/// </summary>
public class ApplicationMetadataConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "core_applicationMetadata";

    /// <summary>The attribution report endpoint of the current layout.</summary>
    public const string DefaultAdvertisingAttributionReportEndpoint = "https://attribution.maltrove.example/v2/report";

    /// <summary>The endpoint older configurations carry; upgraded to the current one.</summary>
    public const string FormerAdvertisingAttributionReportEndpoint = "https://attribution.maltrove.example/v1/report";

    /// <summary>Carried; not read by this program.</summary>
    public int companyIndex;

    public string? termsOfServiceUrl;

    public string? privacyPolicyUrl;

    public List<LocalizedPrivacyPolicyUrls> localizedUrls = [];

    /// <summary>Carried; not read by this program at run time.</summary>
    public string advertisingAttributionReportEndpoint = DefaultAdvertisingAttributionReportEndpoint;

    /// <summary>Carried; not read by this program.</summary>
    public string? appStoreId;

    public override string Key => ConfigKey;

    /// <summary>Replaces the former attribution endpoint with the current one; answers whether it did. Only configuration tooling calls it.</summary>
    public bool UpgradeVersion()
    {
        if (advertisingAttributionReportEndpoint != FormerAdvertisingAttributionReportEndpoint)
        {
            return false;
        }

        advertisingAttributionReportEndpoint = DefaultAdvertisingAttributionReportEndpoint;
        return true;
    }
}
