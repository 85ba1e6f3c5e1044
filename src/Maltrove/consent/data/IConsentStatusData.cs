namespace Maltrove.Privacy.Data;

/// <summary>A status store for every consent type except the advertising identifier.</summary>
public interface IConsentStatusData
{
    /// <summary>Completes when the store can be read.</summary>
    Task WaitForInitialization();

    ConsentStatus GetConsentStatus(ConsentType consentType);

    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>Makes the written statuses last; answers whether that worked.</summary>
    Task<bool> SaveConsentStatuses();
}
