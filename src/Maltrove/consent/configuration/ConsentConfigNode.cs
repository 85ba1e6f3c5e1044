using Maltrove.Config;

namespace Maltrove.Privacy.Configuration;

/// <summary>The consent service's settings: the node "consent".</summary>
public class ConsentConfigNode : ConfigNode
{
    public const string ConfigKey = "consent";

    /// <summary>Which view asks for which types; absent means every type may be asked automatically.</summary>
    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;

    /// <summary>Full type name of the view that lets the user review every consent; empty for none.</summary>
    public string consentManagementViewTypeName = string.Empty;

    /// <summary>Full type name of the status store (an <see cref="Data.IConsentStatusData"/>).</summary>
    public string consentStatusDataTypeName = string.Empty;

    /// <summary>Carried for the editor; nothing in the program reads it.</summary>
    public bool maskAdvertisingIdentifierValueWhenNotRequired = true;

    /// <summary>Carried for the editor; nothing in the program reads it.</summary>
    public ConsentStatus editorAdvertisingIdentifierConsentStatus = ConsentStatus.Granted;

    public override string Key => ConfigKey;
}
