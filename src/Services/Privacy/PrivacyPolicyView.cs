/*
 * Bridges a callback-driven Java popup to an awaitable result. Show registers a named proxy
 * object, opens the popup through static Java calls and waits on a task that OnPopupClosed
 * completes when the proxy reports the closing. OnPopupClosed also removes the proxy, and Show
 * clears the pending task afterwards, so the instance can be shown again.
 */
using Device.Java;
using Tavrin.ApplicationMetadata;
using Tavrin.FilteredLogger;
using Tavrin.Localization;
using Tavrin.NativeMessages;

namespace Tavrin.Privacy;

/// <summary>
/// Asks through the publisher's native privacy-policy and terms popup, with the addresses of the application
/// metadata and texts from localization or the "core.default_pp_screen" node. The popup has no refusal: the
/// view answers Granted for every type it was shown once the user accepted. Main thread.
/// </summary>
public sealed class PrivacyPolicyView : IConsentView
{
    public const string NativeClassName = "com.velmora.privacy.PrivacyPopup";
    public const string ProxyObjectName = "core_default_pp_tos_view";
    public const string MultipleScreensError = "Can't show multiple consent screens at once";

    /// <summary>
    /// Doubles as the busy flag: non-null from the start of Show until the popup has closed or
    /// failed to open.
    /// </summary>
    private TaskCompletionSource<bool>? taskCompletionSource;

    /// <summary>
    /// The mask is 1 | 2 | 4 | 16 = 23. AdvertisingIdentifier (8) is missing, so the consent
    /// service rejects a configuration that assigns it to this view.
    /// </summary>
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;

    public async Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        if (taskCompletionSource is not null)
            return new ConsentViewResult(MultipleScreensError);
        var closed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        taskCompletionSource = closed;
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<PrivacyPolicyViewController>(ProxyObjectName);
        // Subscribed before the popup opens, so that a quick close is not missed.
        receiver.PopupClosed += OnPopupClosed;

        var metadata = Core.GetService<IApplicationMetadataService>();
        var ppUrl = metadata?.GetPrivacyPolicyUrl() ?? "";
        var tosUrl = metadata?.GetTermsOfServiceUrl() ?? "";
        var node = Core.Config?.GetDeserializedPropertyTree<PrivacyPolicyViewConfigNode>(PrivacyPolicyViewConfigNode.ConfigKey) ?? new PrivacyPolicyViewConfigNode();
        var texts = ChooseTexts(node);
        try
        {
            using var popup = new JavaClass(NativeClassName);
            popup.CallStatic("ConfigureTosAndPrivacyPolicyPopup", node.pauseKestleWhenDisplayingPopup);
            // Arguments are matched by position and nearly all are strings, so a swap would
            // compile unnoticed; the terms address goes before the privacy address.
            popup.CallStatic("ShowTosAndPrivacyPolicyPopup", texts.Title, texts.Content, texts.TermsOfServiceButton, texts.PrivacyPolicyButton,
                texts.AcknowledgeButton, tosUrl, ppUrl, texts.CancelMessage);
        }
        catch (JavaException failure)
        {
            // Without the popup nobody could ever answer: report instead of waiting for ever.
            OnPopupClosed();
            // Cleared only after OnPopupClosed, which still reads the field. Left set, it would
            // make the next Show on this instance answer MultipleScreensError.
            taskCompletionSource = null;
            return new ConsentViewResult("The privacy popup could not be shown: " + failure.Message);
        }

        await closed.Task;
        taskCompletionSource = null;
        var granted = new List<ConsentState>(consentsStates.Count);
        // The incoming status is ignored: a type shown as Denied comes back as Granted too.
        foreach (var state in consentsStates)
            granted.Add(new ConsentState(state.ConsentType, ConsentStatus.Granted));
        return new ConsentViewResult(granted);
    }

    /// <summary>
    /// Serves both the normal close and the failed start. It unsubscribes while the proxy can still
    /// be found by name, then removes it; TrySetResult makes a second call harmless to the task.
    /// </summary>
    private void OnPopupClosed()
    {
        if (NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(ProxyObjectName) is { } receiver)
            receiver.PopupClosed -= OnPopupClosed;
        NativeProxyUtility.RemoveNativeProxy<PrivacyPolicyViewController>(ProxyObjectName);
        taskCompletionSource?.TrySetResult(true);
    }

    /// <summary>
    /// Localized strings need both the service and the node's flag. With the flag set but no
    /// service, an error is logged and the node's literal texts are used, so the popup still opens.
    /// </summary>
    private static PopupTexts ChooseTexts(PrivacyPolicyViewConfigNode node)
    {
        var localization = Core.GetService<ILocalizationService>();
        if (localization is null && node.useLocalizationModule)
            Log.Error("There is no Localization module in the project. Check your Privacy Policy View Config Node.");
        if (localization is not null && node.useLocalizationModule)
        {
            return new PopupTexts(
                localization.GetString(node.popupTitleKey), localization.GetString(node.popupContentKey),
                localization.GetString(node.termsOfServiceButtonLabelKey), localization.GetString(node.privacyPolicyButtonLabelKey),
                localization.GetString(node.acknowledgeButtonLabelKey), localization.GetString(node.cancelMessageKey));
        }
        return new PopupTexts(
            node.popupTitleText, node.popupContentText, node.termsOfServiceButtonLabelText, node.privacyPolicyButtonLabelText,
            node.acknowledgeButtonLabelText, node.cancelMessageText);
    }

    /// <summary>
    /// Both branches of ChooseTexts fill these six strings by position, so a change of order here
    /// must be repeated there.
    /// </summary>
    private readonly record struct PopupTexts(
        string Title, string Content, string TermsOfServiceButton, string PrivacyPolicyButton, string AcknowledgeButton, string CancelMessage);
}
