using System.Globalization;
using Maltrove.Metadata.Configuration;

namespace Maltrove.Metadata;

/// <summary>
/// The running application's store identifier (the one the engine reports) and its legal addresses
/// for the device language (<see cref="SystemLocaleProvider"/>), from the node "core_applicationMetadata".
/// </summary>
public class ApplicationMetadataService : CoreService, IApplicationMetadataService
{
    private ApplicationMetadataConfigNode configNode = new();
    private string engineApplicationIdentifier = string.Empty;

    public string StoreApplicationIdentifier => engineApplicationIdentifier;

    public string? GetPrivacyPolicyUrl() => Lookup(static e => e.privacyPolicyUrl, configNode.privacyPolicyUrl);

    public string? GetTermsOfServiceUrl() => Lookup(static e => e.termsOfServiceUrl, configNode.termsOfServiceUrl);

    protected override void Initialize()
    {
        engineApplicationIdentifier = Maltrove.Engine.Application.Identifier;
        configNode = global::Core.Config?.GetDeserializedPropertyTree<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey)
            ?? new ApplicationMetadataConfigNode();
    }

    protected override void Deinitialize()
    {
    }

    // The first entry for the device language wins, even with an empty address; otherwise the default.
    private string? Lookup(Func<LocalizedPrivacyPolicyUrls, string?> address, string? fallback)
    {
        var entries = configNode.localizedUrls;
        if (entries is null || entries.Count == 0)
        {
            return fallback;
        }

        var language = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant();
        foreach (var entry in entries)
        {
            if (entry is not null && string.Compare(entry.isoLanguageCode, language, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) == 0)
            {
                return address(entry);
            }
        }

        return fallback;
    }
}
