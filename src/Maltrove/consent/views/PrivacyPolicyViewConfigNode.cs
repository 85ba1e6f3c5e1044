using Maltrove.Config;
using Maltrove.Metadata.Configuration;

namespace Maltrove.Privacy;

/// <summary>
/// The node "core.default_pp_screen": how the privacy pop-up is shown and what it says. The texts are
/// taken from the localization module by key when <see cref="useLocalizationModule"/> is on and such a
/// module exists; otherwise the node's own texts are shown. The addresses come from the application
/// metadata; the ones here are carried only.
/// </summary>
public class PrivacyPolicyViewConfigNode : ConfigNode
{
    public const string ConfigKey = "core.default_pp_screen";

    public string? termsOfServiceUrl;
    public string? privacyPolicyUrl;
    public List<LocalizedPrivacyPolicyUrls> localizedUrls = [];
    public int companyIndex;
    public bool pauseEngineWhenDisplayingPopup = true;
    public bool useLocalizationModule = true;
    public string popupTitleKey = "pp_popup_title";
    public string popupContentKey = "pp_popup_contents_both";
    public string privacyPolicyButtonLabelKey = "pp_privacy_policy_button_label";
    public string termsOfServiceButtonLabelKey = "pp_tos_button_label";
    public string acknowledgeButtonLabelKey = "pp_ack_button_label";
    public string cancelMessageKey = "pp_cancel_label";
    public string popupTitleText = "Important Notice";
    public string popupContentText = "I confirm I have read and accept the Privacy Policy and Terms of Service.";
    public string privacyPolicyButtonLabelText = "Privacy Policy";
    public string termsOfServiceButtonLabelText = "Terms of Service";
    public string acknowledgeButtonLabelText = "Accept & Continue";
    public string cancelMessageText = "You need to accept the privacy policy first.";

    public override string Key => ConfigKey;
}
