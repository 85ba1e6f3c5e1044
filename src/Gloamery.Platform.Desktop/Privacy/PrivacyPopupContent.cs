namespace Gloamery.Platform.Desktop;

/// <summary>What the privacy pop-up shows, as the program handed it over.</summary>
public sealed record PrivacyPopupContent(
    string Title,
    string Description,
    string TermsOfServiceButton,
    string PrivacyPolicyButton,
    string AcknowledgeButton,
    string TermsOfServiceUrl,
    string PrivacyPolicyUrl,
    string CancelMessage);
