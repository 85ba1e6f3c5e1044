namespace Maltrove.Privacy;

/// <summary>
/// Shows nothing: the advertising-identifier consent follows the device's limit-ad-tracking switch,
/// which the consent service has just refreshed, so the view answers the states it was given.
/// </summary>
public class AdvertisingIdentifierConsentView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentStates)
    {
        ArgumentNullException.ThrowIfNull(consentStates);
        return Task.FromResult(new ConsentViewResult(consentStates));
    }
}
