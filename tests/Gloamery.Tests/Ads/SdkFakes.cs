/*
 * Replaces the consent, analytics and crash-report services with in-memory versions that tests can
 * steer and read back. SdkWorld hands these types to the service container and then fetches the
 * instances by interface, so the code under test and the test share the same objects. Consent
 * flows inwards, from a test's decision to subscribers, while events, user properties, crash keys
 * and messages are collected for assertions. Calls that no test reads are empty.
 */
using Gloamery.Engine.Storage;
using Maltrove.Firebase;
using Maltrove.Privacy;

#pragma warning disable CA1812 // created by the container through reflection

namespace Gloamery.Tests.Ads;

/// <summary>Consent statuses the test decides; a decision is announced as a view's answer is.</summary>
internal sealed class FakeConsentService : Maltrove.CoreService, IConsentService
{
    private readonly Dictionary<ConsentType, ConsentStatus> statuses = [];

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public int Asked { get; private set; }

    /// <summary>
    /// A type nobody has decided yet gives the enum's default value instead of throwing.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType consentType) => statuses.GetValueOrDefault(consentType);

    /// <summary>
    /// Stores silently, which suits a status that should already be in place before start; Decide
    /// is the variant that also notifies.
    /// </summary>
    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => statuses[consentType] = consentStatus;

    public void Decide(ConsentType type, ConsentStatus status)
    {
        // Stored before the event is raised, so a handler that reads the status back sees the new
        // one.
        statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        Asked++;
        // Completes at once and leaves the statuses alone, so asking for consent decides nothing;
        // only the count in Asked changes.
        return Task.FromResult(new ConsentViewResult("not in tests"));
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(new ConsentViewResult("not in tests"));

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>An analytics service that keeps what it was sent; the once-only guard is saved as the real one's is.</summary>
internal sealed class FakeAnalyticsService : Maltrove.CoreService, IFirebaseService
{
    public List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> Events { get; } = [];

    public Dictionary<string, string> UserProperties { get; } = [];

    /// <summary>
    /// Evaluated again on each enumeration, so it reflects later events and a cleared list.
    /// </summary>
    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    public string AppInstanceId { get; set; } = string.Empty;

    public void LogEvent(string eventName) => Events.Add((eventName, new Dictionary<string, object?>()));

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) =>
        Events.Add((eventName, new Dictionary<string, object?>(parameters ?? new Dictionary<string, object?>())));

    public void LogEventOnce(string eventName)
    {
        // For "no_tablet" the key is "event_no_tablet_tracked". As the mark lives in saved
        // settings and not in Events, clearing the list does not allow a second send, nor does a
        // new world that loads the same saved settings.
        var key = "event_" + eventName + "_tracked";
        if (SavedSettings.GetInt(key) != 0)
        {
            return;
        }

        SavedSettings.SetInt(key, 1);
        LogEvent(eventName);
    }

    /// <summary>A fake that holds nothing back: everything it was handed counts as delivered.</summary>
    public void WhenDelivered(Action delivered) => delivered();

    public void SetConsent(bool hasConsent)
    {
    }

    public void SetUserId(string userID)
    {
    }

    public void SetUserPropertyString(string name, string propertyString) => UserProperties[name] = propertyString;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>A crash-report service that keeps its custom keys in the order they were set.</summary>
internal sealed class FakeCrashService : Maltrove.CoreService, IFirebaseCrashlyticsService
{
    public List<(string Key, object Value)> Keys { get; } = [];

    public void SetCustomKey(string key, string value) => Keys.Add((key, value));

    public void SetCustomKey(string key, int value) => Keys.Add((key, value));

    public void SetCustomKey(string key, float value) => Keys.Add((key, value));

    public void SetCustomKey(string key, bool value) => Keys.Add((key, value));

    public List<string> Messages { get; } = [];

    public void LogMessage(string message)
    {
        // Lets messages arrive from several threads without corrupting the list.
        lock (Messages)
        {
            Messages.Add(message);
        }
    }

    public void SetUserId(string identifier)
    {
    }

    public void LogException(Exception ex)
    {
    }

    public void SetCrashlyticsCollectionEnabled(bool enabled)
    {
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
