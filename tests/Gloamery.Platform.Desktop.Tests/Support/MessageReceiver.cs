using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.Tests;

/// <summary>A scene component that records the device-side messages sent to its object.</summary>
public sealed class MessageReceiver : Component
{
    public List<string> Received { get; } = [];

    public void NativePopupClosed(string text) => Received.Add("NativePopupClosed:" + text);

    public void OnBannerFailedToShow(string id) => Received.Add("OnBannerFailedToShow:" + id);

    public void OnAdFailedToShow(string id) => Received.Add("OnAdFailedToShow:" + id);
}
