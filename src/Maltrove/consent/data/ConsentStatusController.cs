using Maltrove.Utility;

namespace Maltrove.Privacy.Data;

/// <summary>
/// Routes consent reads and writes: the advertising identifier to the platform's
/// <see cref="IAdvertisingIdentifierStatusData"/>, every other type to the configured
/// <see cref="IConsentStatusData"/>. Either store may be missing; reads then answer Unknown and
/// writes do nothing. Main thread.
/// </summary>
public class ConsentStatusController
{
    private readonly IConsentStatusData? consentStatusData;
    private readonly IAdvertisingIdentifierStatusData? advertisingIdentifierStatusData;
    private Action<ConsentType, ConsentStatus>? consentStatusChanged;
    private readonly HashSet<ConsentType> unknownValueWarned = [];

    /// <summary>Creates the status store named <paramref name="consentStatusDataTypeName"/> and the platform's advertising-identifier store.</summary>
    public ConsentStatusController(string? consentStatusDataTypeName)
    {
        consentStatusData = ReflectionUtility.CreateInstanceOf<IConsentStatusData>(consentStatusDataTypeName);
        if (consentStatusData is null)
        {
            Log.ErrorFormat("{0} could not create instance of '{1}'. Consent statuses won't be saved. Check '{2}'", nameof(ConsentStatusController), consentStatusDataTypeName, "ConsentConfigNode");
        }

        var platformStore = ReflectionUtility.GetInheritingTypes(typeof(IAdvertisingIdentifierStatusData)).FirstOrDefault();
        if (platformStore is null)
        {
            Log.WarningFormat("{0} could not find implementation of '{1}' for current platform. Status of AdvertisingIdentifier consent will stay Unknown.", nameof(ConsentStatusController), nameof(IAdvertisingIdentifierStatusData));
            return;
        }

        advertisingIdentifierStatusData = ReflectionUtility.CreateInstance(platformStore) as IAdvertisingIdentifierStatusData;
        if (advertisingIdentifierStatusData is not null)
        {
            advertisingIdentifierStatusData.ConsentStatusChanged += OnAdvertisingIdentifierStatusChanged;
        }
    }

    /// <summary>A status changed in a store (the advertising identifier, as the device reports it).</summary>
    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged
    {
        add => LockFreeDelegate.Add(ref consentStatusChanged, value);
        remove => LockFreeDelegate.Remove(ref consentStatusChanged, value);
    }

    /// <summary>
    /// The stored status; a stored number that is no <see cref="ConsentStatus"/> (a damaged saved
    /// setting) reads as Unknown, with one warning per type, so the user is asked again.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        var stored = consentType == ConsentType.AdvertisingIdentifier
            ? advertisingIdentifierStatusData?.GetConsentStatus() ?? ConsentStatus.Unknown
            : consentStatusData?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
        if (Enum.IsDefined(stored))
        {
            return stored;
        }

        if (unknownValueWarned.Add(consentType))
        {
            Log.WarningFormat("{0}: the stored {1} consent status {2} is not a known status; it reads as Unknown and the user is asked again.", nameof(ConsentStatusController), consentType, (int)stored);
        }

        return ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (consentType == ConsentType.AdvertisingIdentifier)
        {
            advertisingIdentifierStatusData?.SetConsentStatus(consentStatus);
        }
        else
        {
            consentStatusData?.SetConsentStatus(consentType, consentStatus);
        }
    }

    public Task<bool> SaveConsentStatuses() => consentStatusData?.SaveConsentStatuses() ?? Task.FromResult(false);

    /// <summary>Waits for the advertising-identifier store (when there is one), then for the status store.</summary>
    public async Task WaitForInitialization()
    {
        if (advertisingIdentifierStatusData is not null)
        {
            await advertisingIdentifierStatusData.WaitForInitialization();
        }

        if (consentStatusData is not null)
        {
            await consentStatusData.WaitForInitialization();
        }
    }

    /// <summary>Stops listening to the platform store.</summary>
    public void Unsubscribe()
    {
        if (advertisingIdentifierStatusData is not null)
        {
            advertisingIdentifierStatusData.ConsentStatusChanged -= OnAdvertisingIdentifierStatusChanged;
        }
    }

    private void OnAdvertisingIdentifierStatusChanged(ConsentStatus status) =>
        SubscriberCalls.Raise(Volatile.Read(ref consentStatusChanged), ConsentType.AdvertisingIdentifier, status, "ConsentStatusController.ConsentStatusChanged");
}
