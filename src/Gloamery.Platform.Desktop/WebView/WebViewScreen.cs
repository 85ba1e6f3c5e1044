using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.WebView;

/// <summary>The persistent object "HouseAdWebView" under which the desktop web view draws; it keeps the open ad's status current.</summary>
public sealed class WebViewScreen : Component
{
    internal DesktopWebView? WebView { get; set; }

    /// <summary>Every frame: the rewarded ad's countdown (the video itself runs on real time).</summary>
    protected override void OnUpdate() => WebView?.Fullscreen?.UpdateStatus();

    /// <summary>An ad whose screen goes away is closed, so the game always hears the end of it.</summary>
    protected override void OnDestroy() => WebView?.Fullscreen?.Close();
}
