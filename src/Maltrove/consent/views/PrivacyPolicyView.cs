/*
 * Asks for consent through a Java pop-up and turns its closing message into a task result. Show
 * moves the call to the main thread, where ShowAsync registers the receiver, gathers addresses and
 * texts, opens the pop-up and awaits a completion source. The receiver's PopupClosed event leads
 * through OnPopupClosed to Close, which removes the receiver and completes that source, so
 * ShowAsync can build the answer. The source is kept in a field that also marks a pop-up as in
 * progress.
 */
using Gloamery.Platform.Java;
using Maltrove.Localization;
using Maltrove.Metadata;
using Maltrove.Native;
using Maltrove.Utility;

namespace Maltrove.Privacy;

/// <summary>
/// The publisher's privacy-policy and terms-of-service pop-up on the device side. Once the user
/// accepts it answers Granted for every state it was shown; it has no refusal. The pop-up reports its
/// closing with the message "NativePopupClosed" to the receiver object "core_default_pp_tos_view".
/// Main thread; the wait has no time limit (the user decides when).
/// </summary>
public class PrivacyPolicyView : IConsentView
{
    public const string ReceiverName = "core_default_pp_tos_view";
    public const string PopupJavaClassName = "com.velmora.privacy.PrivacyPopup";

    /// <summary>
    /// Non-null from the start of an ask until Close clears it after a failed opening, or ShowAsync
    /// clears it once its wait has ended.
    /// </summary>
    private TaskCompletionSource? taskCompletionSource;

    /// <summary>PrivacyPolicy, Analytics, Profiling and Over16YearsOld (23).</summary>
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;

    /// <summary>Shows the pop-up; the answer resumes on the engine's main thread whoever asked.</summary>
    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentStates)
    {
        // Show is not async, so a null list throws straight at the caller and not through the
        // returned task.
        ArgumentNullException.ThrowIfNull(consentStates);
        return MainThreadContext.Run(() => ShowAsync(consentStates));
    }

    private async Task<ConsentViewResult> ShowAsync(IReadOnlyList<ConsentState> consentStates)
    {
        if (taskCompletionSource is not null)
        {
            // A second ask gets an error result at once; the first one keeps its receiver and goes
            // on waiting.
            return new ConsentViewResult("Can't show multiple consent screens at once");
        }

        var closed = taskCompletionSource = new TaskCompletionSource();
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<PrivacyPolicyViewController>(ReceiverName);
        // Subscribed before the pop-up opens, so its closing message finds a listener.
        receiver.PopupClosed += OnPopupClosed;
        try
        {
            var metadata = global::Core.GetService<IApplicationMetadataService>();
            var privacyPolicyUrl = metadata?.GetPrivacyPolicyUrl() ?? string.Empty;
            var termsOfServiceUrl = metadata?.GetTermsOfServiceUrl() ?? string.Empty;
            // Without a configured node the defaults apply: the engine pauses and texts are looked
            // up by key.
            var node = global::Core.Config?.GetDeserializedPropertyTree<PrivacyPolicyViewConfigNode>(PrivacyPolicyViewConfigNode.ConfigKey)
                ?? new PrivacyPolicyViewConfigNode();

            using var popup = new JavaClass(PopupJavaClassName);
            popup.CallStatic("ConfigureTosAndPrivacyPolicyPopup", node.pauseEngineWhenDisplayingPopup);
            var texts = Texts(node);
            // All eight arguments are strings passed by position, terms before privacy in both
            // pairs, so the compiler would not notice a swap.
            popup.CallStatic("ShowTosAndPrivacyPolicyPopup", texts.Title, texts.Body, texts.TermsButton, texts.PrivacyButton, texts.AcceptButton,
                termsOfServiceUrl, privacyPolicyUrl, texts.CancelMessage);
        }
        catch
        {
            // The pop-up never opened: leave nothing behind that waits for it.
            Close(closed, complete: false);
            throw;
        }

        await closed.Task;
        taskCompletionSource = null;
        // The earlier status is ignored: Analytics shown as Denied comes back Granted. An empty
        // list gives a success with no states.
        return new ConsentViewResult(consentStates.Select(s => new ConsentState(s.ConsentType, ConsentStatus.Granted)));
    }

    private static (string Title, string Body, string TermsButton, string PrivacyButton, string AcceptButton, string CancelMessage) Texts(PrivacyPolicyViewConfigNode node)
    {
        var localization = global::Core.GetService<ILocalizationService>();
        if (node.useLocalizationModule && localization is not null)
        {
            return (localization.GetString(node.popupTitleKey), localization.GetString(node.popupContentKey), localization.GetString(node.termsOfServiceButtonLabelKey),
                localization.GetString(node.privacyPolicyButtonLabelKey), localization.GetString(node.acknowledgeButtonLabelKey), localization.GetString(node.cancelMessageKey));
        }

        if (node.useLocalizationModule)
        {
            // Only logged: the node's own texts below are used instead.
            Log.Error("There is no Localization module in the project. Check your Privacy Policy View Config Node.");
        }

        return (node.popupTitleText, node.popupContentText, node.termsOfServiceButtonLabelText, node.privacyPolicyButtonLabelText,
            node.acknowledgeButtonLabelText, node.cancelMessageText);
    }

    private void OnPopupClosed()
    {
        if (taskCompletionSource is { } closed)
        {
            Close(closed, complete: true);
        }
    }

    /// <summary>
    /// With complete false the source is never completed, as ShowAsync rethrows before awaiting it;
    /// only the field is cleared.
    /// </summary>
    private void Close(TaskCompletionSource closed, bool complete)
    {
        if (NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(ReceiverName) is { } receiver)
        {
            receiver.PopupClosed -= OnPopupClosed;
        }

        NativeProxyUtility.RemoveNativeProxy<PrivacyPolicyViewController>(ReceiverName);
        if (complete)
        {
            closed.TrySetResult();
        }
        else
        {
            taskCompletionSource = null;
        }
    }
}
