namespace Gloamery.Platform.Ads;

/// <summary>
/// The ad mediation SDK as the ad layer reaches it: one SDK key, a start with a callback, consent
/// flags, one rewarded and one interstitial unit loaded, checked and shown by id with a placement,
/// one bottom banner, and the callbacks of each format. Every answer arrives on the main thread on a
/// later frame, never inside the call that asked. Main thread only.
/// </summary>
public interface IMediationSdk
{
    /// <summary>The SDK's version text.</summary>
    string Version { get; }

    /// <summary>True once the start finished (after <see cref="Initialized"/> was raised).</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once when the start finished.</summary>
    event Action? Initialized;

    MediationAdCallbacks Rewarded { get; }

    MediationAdCallbacks Interstitial { get; }

    MediationAdCallbacks Banner { get; }

    MediationAdCallbacks RewardedInterstitial { get; }

    void SetSdkKey(string sdkKey);

    void SetUserId(string userId);

    /// <summary>Whether the user consented to personalised ads (the app's privacy-policy consent).</summary>
    void SetHasUserConsent(bool hasUserConsent);

    /// <summary>Whether the user asked not to have their data sold.</summary>
    void SetDoNotSell(bool doNotSell);

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows.</summary>
    void InitializeSdk();

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string placement);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string placement);

    /// <summary>
    /// Gives up the show of the unit's fullscreen ad: one still on its way to the screen never comes
    /// (and reports nothing), one on screen is taken off at once (and reports hidden, as after any
    /// close). Nothing happens when the unit shows nothing.
    /// </summary>
    void CloseFullscreenAd(string adUnitId);

    /// <summary>Creates the banner view of the unit at the bottom centre of the screen (hidden).</summary>
    void CreateBanner(string adUnitId);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Opens the SDK's own debugger screen (units, consent flags, states).</summary>
    void ShowMediationDebugger();
}
