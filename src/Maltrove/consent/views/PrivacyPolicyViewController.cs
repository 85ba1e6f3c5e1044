using Gloamery.Engine;

namespace Maltrove.Privacy;

/// <summary>
/// The receiver object "core_default_pp_tos_view": the device's privacy pop-up sends
/// "NativePopupClosed" here when it closes.
/// </summary>
public class PrivacyPolicyViewController : Component
{
    public event Action? PopupClosed;

    /// <summary>Message from the device side (any text); raised on the main thread.</summary>
    public void NativePopupClosed(string text) => PopupClosed?.Invoke();
}
