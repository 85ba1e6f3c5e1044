/*
 * Replaces the consent, metadata and advertisements services with fakes that read their answers
 * from one static class. The container creates the services from their types, so a test has no
 * instance to prepare and writes to FakePrivacy instead. The state is shared by the whole process:
 * building a world resets it, so answers have to be set after that.
 */
using Maltrove.Advertisements;
using Maltrove.Metadata;
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests.Support;

/// <summary>What the fake privacy services answer; reset by every world.</summary>
public static class FakePrivacy
{
    public const string DeviceIdfa = "38400000-8cf0-11bd-b23e-10b96e40000d";

    public static Dictionary<ConsentType, ConsentStatus> Statuses { get; } = [];

    public static string AppId { get; set; } = "com.gloamery.game";

    /// <summary>The identifier record the advertisements service answers (none: an answer without a record).</summary>
    public static AdvertisingIdentifierStatus? Identifier { get; set; }

    public static int IdentifierRequests { get; set; }

    public static FakeConsentService? Consent { get; set; }

    /// <summary>
    /// Called from the HouseAdsWorld constructor, so an answer set before the world is built is
    /// lost.
    /// </summary>
    public static void Reset()
    {
        Statuses.Clear();

        // The privacy pop-up has been answered unless a test says otherwise.
        Statuses[ConsentType.PrivacyPolicy] = ConsentStatus.Granted;
        AppId = "com.gloamery.game";
        Identifier = new AdvertisingIdentifierStatus(DeviceIdfa, null, true);
        IdentifierRequests = 0;
        // Drops the service of an earlier world; the next FakeConsentService to be constructed
        // puts itself here.
        Consent = null;
    }
}

public sealed class FakeConsentService : IConsentService
{
    /// <summary>
    /// Publishes the instance the container creates, so a test can call Decide or count Subscribers
    /// on it.
    /// </summary>
    public FakeConsentService() => FakePrivacy.Consent = this;

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public bool IsInitialized { get; private set; }

    public int Subscribers => ConsentStatusChanged?.GetInvocationList().Length ?? 0;

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    /// <summary>
    /// A type without an entry gives the enum's zero value.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType consentType) => FakePrivacy.Statuses.GetValueOrDefault(consentType);

    /// <summary>
    /// Stores the status without raising the event, unlike Decide.
    /// </summary>
    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => FakePrivacy.Statuses[consentType] = consentStatus;

    /// <summary>Sets a status and tells the subscribers, as a view's answer does.</summary>
    public void Decide(ConsentType type, ConsentStatus status)
    {
        // Stored before the event, so a subscriber that reads the status back gets the new one.
        FakePrivacy.Statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => Task.FromResult(new ConsentViewResult("not in tests"));

    public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(new ConsentViewResult("not in tests"));
}

public sealed class FakeMetadataService : IApplicationMetadataService
{
    public bool IsInitialized { get; private set; }

    public string StoreApplicationIdentifier => FakePrivacy.AppId;

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    public string? GetPrivacyPolicyUrl() => null;

    public string? GetTermsOfServiceUrl() => null;
}

public sealed class FakeAdvertisementsService : IAdvertisementsService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    public async Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync()
    {
        // Counted before the yield, so the request is visible as soon as the call returns.
        FakePrivacy.IdentifierRequests++;
        // Puts the answer off to a continuation, so callers meet a truly asynchronous service;
        // Identifier is read after it.
        await Task.Yield();
        return FakePrivacy.Identifier;
    }
}
