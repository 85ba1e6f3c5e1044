using Gloamery.Engine.Storage;

namespace Maltrove.Privacy.Data;

/// <summary>
/// Keeps each consent status as an integer in the saved settings under "consent_status_" plus the
/// type's name (0 Unknown, 1 Granted, 2 Denied; a missing key reads as Unknown).
/// </summary>
public class SavedSettingsConsentStatusData : IConsentStatusData
{
    public const string KeyPrefix = "consent_status_";

    /// <summary>The saved-settings key of one consent type.</summary>
    public static string KeyOf(ConsentType consentType) => KeyPrefix + consentType;

    public Task WaitForInitialization() => Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType consentType) =>
        (ConsentStatus)SavedSettings.GetInt(KeyOf(consentType), (int)ConsentStatus.Unknown);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) =>
        SavedSettings.SetInt(KeyOf(consentType), (int)consentStatus);

    /// <summary>
    /// Writes the saved settings now, so an answer survives the process being killed before the end
    /// of the frame; answers whether the write worked.
    /// </summary>
    public Task<bool> SaveConsentStatuses() => Task.FromResult(SavedSettings.Save());
}
