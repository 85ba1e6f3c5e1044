namespace Maltrove.Metadata;

/// <summary>
/// What the running application is: its store application identifier and the addresses of its privacy
/// policy and terms of service in the device language. Reached with
/// <c>Core.GetService&lt;IApplicationMetadataService&gt;()</c>; main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IApplicationMetadataService : ICoreService
{
    /// <summary>The application identifier the engine reports, read at start.</summary>
    string StoreApplicationIdentifier { get; }

    /// <summary>The privacy-policy address for the device language (the default when none is configured for it).</summary>
    string? GetPrivacyPolicyUrl();

    /// <summary>The terms-of-service address for the device language (the default when none is configured for it).</summary>
    string? GetTermsOfServiceUrl();
}
