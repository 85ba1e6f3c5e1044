/*
 * Wraps another mediation SDK and re-raises its rewarded callbacks from a callbacks object of its
 * own, with the creative identifier replaced by one fixed string. Commands and queries go straight
 * to the inner SDK, so loading and showing happen there, and the rewarded outcomes come back
 * through the handlers hooked up in the constructor. Interstitial, banner and
 * rewarded-interstitial callbacks are the inner SDK's own objects. Code that should see the fixed
 * creative must subscribe to this wrapper's Rewarded, because the inner one still raises the
 * network's own identifiers.
 */
using Gloamery.Platform.Ads;

namespace Gloamery.Tests.Ads;

/// <summary>
/// The simulated network as a real one serving a single campaign: every rewarded callback names the
/// same creative, show after show (a network's creative id names the creative, not the show). All
/// else is the simulated network's own.
/// </summary>
internal sealed class OneCampaignNetwork : IMediationSdk
{
    private readonly IMediationSdk inner;

    public OneCampaignNetwork(IMediationSdk inner, string creative)
    {
        this.inner = inner;
        var from = inner.Rewarded;
        // Works on a copy made by the with expression, so the info that the inner network raised
        // keeps its own creative.
        MediationAdInfo Same(MediationAdInfo info) => info with { CreativeIdentifier = creative };
        from.Loaded += (unit, info) => Rewarded.RaiseLoaded(unit, Same(info));
        // Forwarded unchanged, with no creative put in. The method group binds to the Rewarded
        // object at this moment, while the lambdas around it read the property at each call.
        from.LoadFailed += Rewarded.RaiseLoadFailed;
        from.Displayed += (unit, info) => Rewarded.RaiseDisplayed(unit, Same(info));
        from.DisplayFailed += (unit, error, info) => Rewarded.RaiseDisplayFailed(unit, error, Same(info));
        from.Clicked += (unit, info) => Rewarded.RaiseClicked(unit, Same(info));
        from.Hidden += (unit, info) => Rewarded.RaiseHidden(unit, Same(info));
        from.ReceivedReward += (unit, reward, info) => Rewarded.RaiseReceivedReward(unit, reward, Same(info));
        from.RevenuePaid += (unit, info) => Rewarded.RaiseRevenuePaid(unit, Same(info));
    }

    public event Action? Initialized
    {
        add => inner.Initialized += value;
        remove => inner.Initialized -= value;
    }

    public string Version => inner.Version;

    public bool IsInitialized => inner.IsInitialized;

    /// <summary>
    /// Property initializers run before the constructor body, so this object already exists when
    /// the constructor binds RaiseLoadFailed to it.
    /// </summary>
    public MediationAdCallbacks Rewarded { get; } = new();

    public MediationAdCallbacks Interstitial => inner.Interstitial;

    public MediationAdCallbacks Banner => inner.Banner;

    public MediationAdCallbacks RewardedInterstitial => inner.RewardedInterstitial;

    public void SetSdkKey(string sdkKey) => inner.SetSdkKey(sdkKey);

    public void SetUserId(string userId) => inner.SetUserId(userId);

    public void SetHasUserConsent(bool hasUserConsent) => inner.SetHasUserConsent(hasUserConsent);

    public void SetDoNotSell(bool doNotSell) => inner.SetDoNotSell(doNotSell);

    public void InitializeSdk() => inner.InitializeSdk();

    public void LoadRewardedAd(string adUnitId) => inner.LoadRewardedAd(adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => inner.IsRewardedAdReady(adUnitId);

    public void ShowRewardedAd(string adUnitId, string placement) => inner.ShowRewardedAd(adUnitId, placement);

    public void LoadInterstitial(string adUnitId) => inner.LoadInterstitial(adUnitId);

    public bool IsInterstitialReady(string adUnitId) => inner.IsInterstitialReady(adUnitId);

    public void ShowInterstitial(string adUnitId, string placement) => inner.ShowInterstitial(adUnitId, placement);

    public void CloseFullscreenAd(string adUnitId) => inner.CloseFullscreenAd(adUnitId);

    public void CreateBanner(string adUnitId) => inner.CreateBanner(adUnitId);

    public void ShowBanner(string adUnitId) => inner.ShowBanner(adUnitId);

    public void HideBanner(string adUnitId) => inner.HideBanner(adUnitId);

    public void ShowMediationDebugger() => inner.ShowMediationDebugger();
}
