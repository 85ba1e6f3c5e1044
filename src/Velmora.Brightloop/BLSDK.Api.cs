using Gloamery.Engine;
using Gloamery.Platform.Java;
using Maltrove.Firebase;
using Maltrove.Privacy;

namespace Velmora.Brightloop;

public sealed partial class BLSDK
{
    private static BLSDK? Live => !wasDestroyed && IsLive(instance) ? instance : null;

    public static bool IsInterstitialReady(string placement) => Live?.interstitialMechanism?.IsInterstitialReady(placement) ?? false;

    /// <summary>A video for the placement, or a house rewarded ad held (with <paramref name="withCP"/>, one is asked for first).</summary>
    public static bool IsRewardedReady(string placement, bool withCP) => Live?.rewardedMechanism?.IsRewardedReady(placement, withCP) ?? false;

    public static bool IsRewardedShowed() => Live?.rewardedMechanism?.IsRewardedShowed() ?? false;

    /// <summary>
    /// Whether a fullscreen ad that was displayed is still on screen. Between a show request and the
    /// display, and between the ad's hiding and its outcome, this is false.
    /// </summary>
    public static bool IsFullscreenAdOnScreen() =>
        Live is { } sdk && ((sdk.interstitialMechanism?.IsAdOnScreen ?? false) || (sdk.rewardedMechanism?.IsAdOnScreen ?? false));

    /// <summary>
    /// Gives up a show of <paramref name="adType"/> that never reported an outcome (the caller's wait
    /// ran out): the mechanism and the provider forget it and load the next ad, so the next request
    /// can show. No outcome event follows; the caller ends its request itself.
    /// </summary>
    public static void AbandonShow(AdType adType)
    {
        switch (adType)
        {
            case AdType.rewarded:
                Live?.rewardedMechanism?.AbandonShow();
                break;
            case AdType.interstitial:
                Live?.interstitialMechanism?.AbandonShow();
                break;
        }
    }

    /// <summary>Shows an interstitial; when one is ready the banner steps aside first. Without one, the failure arrives at the end of the frame.</summary>
    public static void ShowInterstitial(string placement)
    {
        if (Live?.interstitialMechanism is not { } mechanism)
        {
            return;
        }

        if (mechanism.IsInterstitialReady(placement))
        {
            BannerMechanism.Instance?.FullscreenAdShowed();
        }

        mechanism.ShowInterstitial(placement);
    }

    /// <summary>Shows a rewarded ad; when one is ready the banner steps aside first. Without one, the failure arrives at the end of the frame.</summary>
    public static void ShowRewarded(string placement)
    {
        if (Live?.rewardedMechanism is not { } mechanism)
        {
            return;
        }

        if (mechanism.IsRewardedReady(placement, true))
        {
            BannerMechanism.Instance?.FullscreenAdShowed();
        }

        mechanism.ShowRewarded(placement);
    }

    public static void ShowBanner()
    {
        if (Live is not null)
        {
            BannerMechanism.Instance?.ShowBanner();
        }
    }

    public static void HideBanner()
    {
        if (Live is not null)
        {
            BannerMechanism.Instance?.HideBanner(true);
        }
    }

    public static void StartCachingInterstitial() => Live?.adsProvider?.StartCachingInterstitial();

    public static string GetAppId() => Live is null ? string.Empty : GetLocalParameter("appId");

    /// <summary>In review mode, asks once for the advertising-identifier consent (unless "BLSDK_SHOW_IDFA_POPUP" is "FALSE" in any letter case).</summary>
    public static void SetReviewMode(bool reviewMode)
    {
        if (Live is not { } sdk || !reviewMode || sdk.reviewPopupShowed || GetParameter("BLSDK_SHOW_IDFA_POPUP").ToUpperInvariant() == "FALSE")
        {
            return;
        }

        sdk.reviewPopupShowed = true;
        _ = ShowIdfaPopupInReview();
    }

    public static string GetDeviceRegion() => Live?.deviceRegionMechanism?.GetDeviceLocalization() ?? string.Empty;

    /// <summary>Asks for the privacy-policy and analytics consent together; completes when the view returns.</summary>
    public static async Task ShowConsent()
    {
        if (Live is null || global::Core.GetService<IConsentService>() is not { } consent)
        {
            return;
        }

        await consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics).ConfigureAwait(true);
    }

    public static void SendEvent(string name)
    {
        if (Live is not null)
        {
            Analytics?.LogEvent(name);
        }
    }

    public static void SendEvent(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        if (Live is not null)
        {
            Analytics?.LogEvent(name, parameters);
        }
    }

    public static void SetProperty(string name, string value)
    {
        if (Live is not null)
        {
            Analytics?.SetUserPropertyString(name, value);
        }
    }

    public static void TrackNoRewardedVideo(string placement) => Live?.analyticsTracker?.TrackAdFail(AdType.rewarded, placement);

    public static void CrashlyticsSetCustomKey(string key, string value) => Crashes?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, int value) => Crashes?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, float value) => Crashes?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, bool value) => Crashes?.SetCustomKey(key, value);

    public static void CrashlyticsLogMessage(string message) => Crashes?.LogMessage(message);

    public static void CrashlyticsSetUserId(string id) => Crashes?.SetUserId(id);

    public static void CrashlyticsLogException(Exception exception) => Crashes?.LogException(exception);

    public static void SetCrashlyticsCollectionEnabled(bool enabled) => Crashes?.SetCrashlyticsCollectionEnabled(enabled);

    /// <summary>Opens the system's Wi-Fi settings screen from the current activity.</summary>
    public static void ShowWifiSettings()
    {
        if (Live is null)
        {
            return;
        }

        try
        {
            using var player = new JavaClass(WhitelistMechanism.EnginePlayerClassName);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var intent = new JavaObject("android.content.Intent", "android.settings.WIFI_SETTINGS");
            activity?.Call("startActivity", intent);
        }
        catch (JavaException e)
        {
            EngineLog.Warning($"The Wi-Fi settings could not be opened: {e.Message}");
        }
    }

    /// <summary>Does nothing on this platform.</summary>
    public static void RegisterNotification()
    {
    }

    private static IFirebaseService? Analytics => global::Core.GetService<IFirebaseService>();

    private static IFirebaseCrashlyticsService? Crashes => Live is null ? null : global::Core.GetService<IFirebaseCrashlyticsService>();

    private static async Task ShowIdfaPopupInReview()
    {
        try
        {
            if (global::Core.GetService<IConsentService>() is { } consent && consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) != ConsentStatus.Denied)
            {
                await consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier).ConfigureAwait(true);
            }
        }
        catch (Exception e)
        {
            EngineLog.Error($"Error while showing popup: {e.Message}");
        }
    }
}
