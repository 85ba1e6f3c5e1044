using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Quib;

/// <summary>Consent reads of the connector: a status outside the known values (a damaged saved setting) counts as Unknown.</summary>
internal static class QuibConsent
{
    public const string ZeroIdentifier = "00000000-0000-0000-0000-000000000000";

    public static ConsentStatus Read(IConsentService consent, ConsentType type) => Normalize(consent.GetConsentStatus(type), type);

    public static ConsentStatus Normalize(ConsentStatus status, ConsentType type)
    {
        if (Enum.IsDefined(status))
        {
            return status;
        }

        Log.WarningFormat("[quib] The {0} consent has the unknown status {1}; it counts as Unknown.", type, (int)status);
        return ConsentStatus.Unknown;
    }
}
