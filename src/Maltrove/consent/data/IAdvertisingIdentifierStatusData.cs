namespace Maltrove.Privacy.Data;

/// <summary>
/// The status of the advertising-identifier consent as the device reports it (its limit-ad-tracking
/// switch): read from the platform, not asked of the user.
/// </summary>
public interface IAdvertisingIdentifierStatusData
{
    /// <summary>The device reported a different status than the one stored. Main thread.</summary>
    event Action<ConsentStatus>? ConsentStatusChanged;

    /// <summary>Asks the device and completes when it has answered (or the wait gave up).</summary>
    Task WaitForInitialization();

    ConsentStatus GetConsentStatus();

    void SetConsentStatus(ConsentStatus consentStatus);
}
