using Tavrin.Configuration;

namespace Tavrin.Privacy;

/// <summary>The "core.default_pp_screen" node: the privacy popup's texts, as localization keys or as plain texts.</summary>
public sealed class PrivacyPolicyViewConfigNode : ConfigNode
{
    public const string ConfigKey = "core.default_pp_screen";

    /// <summary>Whether the engine pauses while the popup shows.</summary>
    public bool pauseKestleWhenDisplayingPopup = true;

    /// <summary>Take the texts from the localization service by the keys below; otherwise use the plain texts.</summary>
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
