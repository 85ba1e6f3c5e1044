namespace Maltrove.Privacy;

/// <summary>
/// The user's privacy consent, one status per <see cref="ConsentType"/>. The service asks for every
/// configured type that is still undecided as soon as it starts, keeps the answers in its status store
/// and raises <see cref="ConsentStatusChanged"/> on the main thread whenever one changes. Reached with
/// <c>Core.GetService&lt;IConsentService&gt;()</c>; main thread only.
/// </summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreService
{
    /// <summary>A status changed (a view answered, or the device's ad-tracking setting changed). Main thread.</summary>
    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The status of one single type; None, All or a combination log a warning and answer Unknown.</summary>
    ConsentStatus GetConsentStatus(ConsentType consentType);

    /// <summary>Writes the status of every type in the mask, in numeric order; raises nothing and saves nothing.</summary>
    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>Shows the configured views for the types in the mask and applies their answers.</summary>
    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);

    /// <summary>Shows the view that lets the user review every consent, when one is configured.</summary>
    Task<ConsentViewResult> OpenConsentManagementAsync();
}
