namespace Velmora.Brightloop;

/// <summary>
/// The SDK's interface to an ad network: load, check and show one rewarded and one interstitial ad
/// unit, one banner, and everything reported through these events (main thread).
/// </summary>
public interface IAdsProvider
{
    event Action? AdFailEvent;

    event Action? EndOfAdEvent;

    event Action? InterstitialCachedSuccessfulEvent;

    event Action? InterstitialCachedFailEvent;

    event Action<string>? InterstitialDisplayEvent;

    event Action? InterstitialClickedEvent;

    event Action? GetInterstitialRequestEvent;

    event Action? VideoCachedSuccessfulEvent;

    event Action? VideoCachedFailEvent;

    event Action<string>? VideoDisplayEvent;

    event Action? VideoSuccessEvent;

    event Action<string>? VideoFailEvent;

    event Action? VideoCaneceledEvent;

    event Action? VideoClickEvent;

    event Action? GetVideoRequestEvent;

    event Action? BannerShowEvent;

    event Action? BannerHideEvent;

    event Action? BannerIsNotShownEvent;

    event Action<string>? ClickOnBannerEvent;

    void Initialize(bool autoInterstitialCaching);

    void SetConsent(bool hasConsent);

    void StartCachingInterstitial();

    bool IsInterstitialReady(string placement);

    void ShowAdWithLocation(string placement);

    bool IsVideoAvailable(string placement);

    bool IsVideoShowed();

    void ShowVideo(string placement);

    /// <summary>
    /// A video show the network never reported on (no display, no outcome) is given up: the unit
    /// counts as free again and the next video loads. Nothing when no video show is open.
    /// </summary>
    void AbandonVideo();

    /// <summary>The same for an interstitial show.</summary>
    void AbandonInterstitial();

    void ShowBanner();

    void HideBanner();
}
