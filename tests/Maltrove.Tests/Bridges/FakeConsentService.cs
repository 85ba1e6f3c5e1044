using Maltrove.Privacy;

#pragma warning disable CA1812 // created by the container through reflection

namespace Maltrove.Tests.Bridges;

/// <summary>A consent service whose statuses the test sets and whose changes it raises.</summary>
internal sealed class FakeConsentService : CoreService, IConsentService
{
    /// <summary>The Analytics status the next service starts with.</summary>
    public static ConsentStatus StartingAnalytics { get; set; }

    private readonly Dictionary<ConsentType, ConsentStatus> statuses = [];

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public ConsentStatus GetConsentStatus(ConsentType consentType) => statuses.GetValueOrDefault(consentType);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => statuses[consentType] = consentStatus;

    /// <summary>The user decided: the status changes and subscribers hear of it.</summary>
    public void Decide(ConsentType type, ConsentStatus status)
    {
        statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => throw new NotSupportedException();

    public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException();

    protected override void Initialize() => statuses[ConsentType.Analytics] = StartingAnalytics;

    protected override void Deinitialize()
    {
    }
}
