/*
 * Gives messages sent through JavaBridge.SendMessage a place to land: the method name in the
 * message picks the method here, which adds that name, a colon and the text to Received. Tests
 * compare these strings and their order, so a method's name, its recorded prefix and the name the
 * sender uses must stay identical.
 */
using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.Tests;

/// <summary>A scene component that records the device-side messages sent to its object.</summary>
public sealed class MessageReceiver : Component
{
    /// <summary>
    /// Holds messages in order of arrival; it fills during a host step, not at the moment of
    /// sending.
    /// </summary>
    public List<string> Received { get; } = [];

    public void NativePopupClosed(string text) => Received.Add("NativePopupClosed:" + text);

    public void OnBannerFailedToShow(string id) => Received.Add("OnBannerFailedToShow:" + id);

    public void OnAdFailedToShow(string id) => Received.Add("OnAdFailedToShow:" + id);

    public void OnBannerShown(string id) => Received.Add("OnBannerShown:" + id);

    public void OnBannerClicked(string id) => Received.Add("OnBannerClicked:" + id);

    public void OnBannerOverriden(string id) => Received.Add("OnBannerOverriden:" + id);

    public void OnBannerUnloaded(string id) => Received.Add("OnBannerUnloaded:" + id);

    public void OnAdShown(string id) => Received.Add("OnAdShown:" + id);

    public void OnAdClicked(string id) => Received.Add("OnAdClicked:" + id);

    public void OnAdHidden(string id) => Received.Add("OnAdHidden:" + id);
}
