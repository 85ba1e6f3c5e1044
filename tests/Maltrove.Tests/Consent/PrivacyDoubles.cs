using Maltrove.Privacy;
using Maltrove.Privacy.Data;

namespace Maltrove.Tests.Consent;

/// <summary>What the test views were shown, in order: "ViewName:Type=Status,...".</summary>
internal static class ViewJournal
{
    public static List<string> Shown { get; } = [];

    public static void Reset()
    {
        Shown.Clear();
        CountingStatusStore.Saves = 0;
    }

    /// <summary>
    /// Uses the runtime type, so a view derived from GrantingView appears under its own name, as in
    /// "PolicyAndAnalyticsView:PrivacyPolicy=Unknown,Analytics=Unknown".
    /// </summary>
    public static void Record(IConsentView view, IReadOnlyList<ConsentState> states) =>
        Shown.Add(view.GetType().Name + ":" + string.Join(",", states.Select(s => $"{s.ConsentType}={s.ConsentStatus}")));
}

/// <summary>Grants every state it is shown.</summary>
internal abstract class GrantingView(ConsentType supported) : IConsentView
{
    public ConsentType SupportedConsentTypes => supported;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentStates)
    {
        // Recorded before granting, so the journal holds the statuses as asked; the answer below
        // is built from copies.
        ViewJournal.Record(this, consentStates);
        return Task.FromResult(new ConsentViewResult(consentStates.Select(s => s with { ConsentStatus = ConsentStatus.Granted })));
    }
}

internal sealed class PolicyAndAnalyticsView() : GrantingView(ConsentType.PrivacyPolicy | ConsentType.Analytics);

internal sealed class ProfilingViewA() : GrantingView(ConsentType.Profiling);

/// <summary>
/// Supports the same type as ProfilingViewA, so only the name in the journal tells which of the two
/// was shown.
/// </summary>
internal sealed class ProfilingViewB() : GrantingView(ConsentType.Profiling);

/// <summary>Configured for more than it supports.</summary>
internal sealed class PolicyOnlyView() : GrantingView(ConsentType.PrivacyPolicy);

/// <summary>The user closes it without an answer.</summary>
internal sealed class RefusingAgeView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.Over16YearsOld;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentStates)
    {
        ViewJournal.Record(this, consentStates);
        // Answers with an error text instead of states, so no status is granted or denied.
        return Task.FromResult(new ConsentViewResult("closed without an answer"));
    }
}

/// <summary>The saved-settings store, counting its saves.</summary>
internal sealed class CountingStatusStore : IConsentStatusData
{
    private readonly SavedSettingsConsentStatusData inner = new();

    /// <summary>
    /// Static so that a test can read it without holding the store instance; Reset sets it back to
    /// zero.
    /// </summary>
    public static int Saves { get; set; }

    public Task WaitForInitialization() => inner.WaitForInitialization();

    public ConsentStatus GetConsentStatus(ConsentType consentType) => inner.GetConsentStatus(consentType);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => inner.SetConsentStatus(consentType, consentStatus);

    public Task<bool> SaveConsentStatuses()
    {
        // Counts calls, not successes: the number goes up before the inner store has tried to
        // save.
        Saves++;
        return inner.SaveConsentStatuses();
    }
}
