using Gloamery.Engine;
using Velmora.Brightloop;

/// <summary>
/// The bottom banner's keeper. In this build it knows the game's wish for a banner and steps aside
/// for fullscreen ads, but shows no banner yet: <see cref="ShowBanner"/> says so once in the log and
/// <see cref="BannerOnScreen"/> stays false. Child object "BannerMechanism" of the SDK object.
/// </summary>
public sealed class BannerMechanism : Component
{
    private static BannerMechanism? instance;
    private static bool toldUnavailable;
    private Action? bannerShown;
    private IAdsProvider? adsProvider;

    public bool bannerOnScreen;
    public bool bannerShouldBeShowed;
    public int count;
    public bool interstitialOnScreen;

    /// <summary>Raised when a banner is shown (the SDK forwards it as its banner display event).</summary>
    public event Action? BannerShown
    {
        add => bannerShown += value;
        remove => bannerShown -= value;
    }

    /// <summary>A second name for <see cref="BannerShown"/>.</summary>
    public event Action? BannerShowedEvent
    {
        add => bannerShown += value;
        remove => bannerShown -= value;
    }

    public static BannerMechanism? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>Whether a banner is on screen (never, in this build).</summary>
    public static bool BannerOnScreen => Instance?.bannerOnScreen ?? false;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (adsProvider is not null)
            {
                adsProvider.BannerShowEvent -= CatchBanner;
            }

            adsProvider = value;
            if (value is not null)
            {
                value.BannerShowEvent += CatchBanner;
            }
        }
    }

    /// <summary>The game wants a banner; none can be shown in this build yet.</summary>
    public void ShowBanner()
    {
        if (!BLSDK.InitializationComplete || bannerOnScreen || interstitialOnScreen)
        {
            return;
        }

        bannerShouldBeShowed = true;
        if (!toldUnavailable)
        {
            toldUnavailable = true;
            EngineLog.Info("Banner: banners are not available in this build; the game's wish for one is kept.");
        }
    }

    /// <summary>Hides the banner; <paramref name="userAction"/> true means the game no longer wants one.</summary>
    public void HideBanner(bool userAction)
    {
        if (userAction)
        {
            bannerShouldBeShowed = false;
        }

        bannerOnScreen = false;
    }

    /// <summary>A fullscreen ad starts: the banner steps aside and the game's wish is kept.</summary>
    public void FullscreenAdShowed()
    {
        interstitialOnScreen = true;
        HideBanner(false);
    }

    /// <summary>A fullscreen ad ended: the banner comes back when the game still wants it.</summary>
    public void AfterFullscreenAd()
    {
        interstitialOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen)
        {
            ShowBanner();
        }
    }

    public void CatchBanner()
    {
    }

    internal static void Reset()
    {
        instance = null;
        toldUnavailable = false;
    }

    /// <summary>When created: becomes the instance and follows the SDK's fullscreen outcomes.</summary>
    protected override void OnWake()
    {
        instance = this;
        BLSDK.InterstitialCloseEvent += AfterFullscreenAd;
        BLSDK.InterstitialFailEvent += AfterFullscreenAd;
        BLSDK.VideoCancelEvent += AfterFullscreenAd;
        BLSDK.VideoFailEvent += AfterFullscreenAd;
        BLSDK.VideoSuccessEvent += AfterFullscreenAd;
    }

    protected override void OnDestroy()
    {
        BLSDK.InterstitialCloseEvent -= AfterFullscreenAd;
        BLSDK.InterstitialFailEvent -= AfterFullscreenAd;
        BLSDK.VideoCancelEvent -= AfterFullscreenAd;
        BLSDK.VideoFailEvent -= AfterFullscreenAd;
        BLSDK.VideoSuccessEvent -= AfterFullscreenAd;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

}
