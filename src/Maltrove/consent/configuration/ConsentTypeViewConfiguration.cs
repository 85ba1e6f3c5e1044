namespace Maltrove.Privacy.Configuration;

/// <summary>One entry of the node "consent": which view asks for which consent types.</summary>
[Serializable]
public class ConsentTypeViewConfiguration
{
    /// <summary>One or several types this view asks for.</summary>
    public ConsentType consentType;

    /// <summary>Full type name of an <see cref="IConsentView"/>.</summary>
    public string consentViewTypeName = string.Empty;

    /// <summary>Whether the service asks for these types by itself when it starts.</summary>
    public bool askForConsentAutomatically;
}
