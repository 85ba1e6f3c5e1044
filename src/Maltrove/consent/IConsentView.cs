namespace Maltrove.Privacy;

/// <summary>
/// A way to ask the user: the consent service makes a new one (parameterless constructor, by the full
/// type name in its configuration) for every ask and shows it the current states of its types.
/// </summary>
public interface IConsentView
{
    /// <summary>The types this view can ask for.</summary>
    ConsentType SupportedConsentTypes { get; }

    /// <summary>Shows the states and answers what the user chose, or an error. Main thread.</summary>
    Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentStates);
}
