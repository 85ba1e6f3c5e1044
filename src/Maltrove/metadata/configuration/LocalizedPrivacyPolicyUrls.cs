namespace Maltrove.Metadata.Configuration;

/// <summary>The legal addresses for one device language.</summary>
[Serializable]
public class LocalizedPrivacyPolicyUrls
{
    /// <summary>Two-letter language code; compared ignoring case.</summary>
    public string isoLanguageCode = string.Empty;

    public string? privacyPolicyUrl;

    public string? termsOfServiceUrl;
}
