using System.Collections;
using System.Globalization;
using Gloamery.Engine;
using Velmora.Brightloop;

/// <summary>
/// Keeps one banner at the bottom of the screen while the game wants one: the mediation provider's
/// banner or, on every n-th show ("QuibBannerInterval"), a house banner. It reloads the banner after
/// the remote refresh time ("BannerRefreshTime", real time), steps aside while a fullscreen ad is on
/// screen and comes back after the ad's outcome, and waits for the provider when asked to show before
/// the ad start handed it over. Child object "BannerMechanism" of the SDK object; main thread.
/// </summary>
public sealed class BannerMechanism : Component
{
    public const string RefreshTimeKey = "BannerRefreshTime";
    public const string HouseBannerIntervalKey = "QuibBannerInterval";

    /// <summary>Seconds between reloads when the remote time is absent, 0, or not usable.</summary>
    public const float DefaultRefreshSeconds = 20f;

    /// <summary>Seconds of real time between two looks for the provider while a show waits for it.</summary>
    public const float QueuePollSeconds = 1f;

    private static BannerMechanism? instance;
    private Action? bannerShown;
    private Action? shownSubscription;
    private IAdsProvider? adsProvider;

    public bool bannerOnScreen;
    public bool bannerShouldBeShowed;
    public int count;
    public int interval;
    public float timer;
    public float refreshTimer;
    public bool timerRunning;
    public float quibBannerTime;
    public bool quibOnScreen;
    public bool interstitialOnScreen;
    public bool bannerQueued;
    public IHouseAd? currentlyDisplayedCrossPromoBanner;

    /// <summary>Raised when a house banner reports that it is shown (the SDK forwards it as its banner display event).</summary>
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

    /// <summary>Whether a banner (either kind) is considered on screen.</summary>
    public static bool BannerOnScreen => Instance?.bannerOnScreen ?? false;

    /// <summary>The provider; setting it moves the catch of its banner shows to the new one.</summary>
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

    private float Now => (float)Node.Runtime.Clock.UnscaledTime;

    /// <summary>Shows a banner now when the ad start has begun, none is on screen and no fullscreen ad is.</summary>
    public void ShowBanner()
    {
        if (!BLSDK.InitializationComplete || bannerOnScreen || interstitialOnScreen)
        {
            return;
        }

        HideBanner(true);
        bannerShouldBeShowed = true;
        ReadRefreshTime();
        timerRunning = true;
        timer = Now;
        ReadInterval();

        if (interval > 0 && count % interval == 0)
        {
            quibOnScreen = true;
            ShowHouseBanner();
            adsProvider?.HideBanner();

            // Without a house banner the turn still counts: nothing shows until the next refresh.
            bannerOnScreen = true;
            count++;
            return;
        }

        if (adsProvider is not null)
        {
            adsProvider.ShowBanner();
            bannerOnScreen = true;
            count++;
        }
        else if (!bannerQueued && Node.ActiveInHierarchy)
        {
            bannerQueued = true;
            StartRoutine(BannerQueue());
        }
    }

    /// <summary>Hides the banner; <paramref name="userAction"/> true means the game no longer wants one.</summary>
    public void HideBanner(bool userAction)
    {
        if (quibOnScreen)
        {
            quibBannerTime += Now - timer;
        }

        if (userAction)
        {
            bannerShouldBeShowed = false;
        }

        bannerOnScreen = false;
        quibOnScreen = false;
        timerRunning = false;
        if (currentlyDisplayedCrossPromoBanner is { } house)
        {
            if (shownSubscription is not null)
            {
                house.Shown -= shownSubscription;
                shownSubscription = null;
            }

            if (quibBannerTime > refreshTimer)
            {
                house.Destroy();
                currentlyDisplayedCrossPromoBanner = null;
                quibBannerTime = 0;
            }
            else
            {
                house.Hide();
            }
        }

        adsProvider?.HideBanner();
    }

    /// <summary>A fullscreen ad starts: the banner steps aside and the game's wish is kept.</summary>
    public void FullscreenAdShowed()
    {
        interstitialOnScreen = true;
        if (bannerOnScreen)
        {
            HideBanner(false);
        }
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

    /// <summary>The provider is about to show its banner: while the house banner is on screen, it is hidden again.</summary>
    public void CatchBanner()
    {
        if (quibOnScreen && adsProvider is not null)
        {
            adsProvider.HideBanner();
        }
    }

    internal static void Reset() => instance = null;

    /// <summary>When created: becomes the instance and follows the SDK's fullscreen outcomes and the release of held house ads.</summary>
    protected override void OnWake()
    {
        instance = this;
        HouseAds.Released += OnHouseAdsReleased;
        BLSDK.InterstitialCloseEvent += AfterFullscreenAd;
        BLSDK.InterstitialFailEvent += AfterFullscreenAd;
        BLSDK.VideoCancelEvent += AfterFullscreenAd;
        BLSDK.VideoFailEvent += AfterFullscreenAd;
        BLSDK.VideoSuccessEvent += AfterFullscreenAd;
    }

    /// <summary>Every frame, on real time: reloads the banner once its refresh time has passed (only when house banners take turns).</summary>
    protected override void OnUpdate()
    {
        if (timerRunning && Now - timer > refreshTimer && interval != 0)
        {
            HideBanner(false);
            ShowBanner();
        }
    }

    protected override void OnDestroy()
    {
        HouseAds.Released -= OnHouseAdsReleased;
        BLSDK.InterstitialCloseEvent -= AfterFullscreenAd;
        BLSDK.InterstitialFailEvent -= AfterFullscreenAd;
        BLSDK.VideoCancelEvent -= AfterFullscreenAd;
        BLSDK.VideoFailEvent -= AfterFullscreenAd;
        BLSDK.VideoSuccessEvent -= AfterFullscreenAd;
        AdsProvider = null;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The house banner of this turn, asked for when none is held yet, shown when there is one.</summary>
    private void ShowHouseBanner()
    {
        currentlyDisplayedCrossPromoBanner ??= HouseAds.GetAd(HouseAdUnit.Banner);
        if (currentlyDisplayedCrossPromoBanner is { } house)
        {
            shownSubscription = bannerShown;
            if (shownSubscription is not null)
            {
                house.Shown += shownSubscription;
            }

            house.Show();
        }
    }

    // A house banner's turn that got none while house ads were held shows one now instead of at the next refresh.
    private void OnHouseAdsReleased(HouseAdUnit unit)
    {
        if (unit == HouseAdUnit.Banner && quibOnScreen && bannerOnScreen && currentlyDisplayedCrossPromoBanner is null)
        {
            ShowHouseBanner();
        }
    }

    /// <summary>
    /// "BannerRefreshTime": empty means 20 s; text that is not a number keeps the time of the last
    /// show. Whatever comes out must be above 0 — 0, a negative time or the kept 0 of a first show
    /// become 20 s, so a bad value never reloads the banner every frame.
    /// </summary>
    private void ReadRefreshTime()
    {
        var text = BLSDK.GetRemoteParameter(RefreshTimeKey);
        if (text.Length == 0)
        {
            refreshTimer = DefaultRefreshSeconds;
            return;
        }

        try
        {
            refreshTimer = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (FormatException e)
        {
            EngineLog.Warning("quib banner time refresh parse error: " + LogText.MessageOf(e));
        }

        if (!(refreshTimer > 0))
        {
            refreshTimer = DefaultRefreshSeconds;
        }
    }

    /// <summary>"QuibBannerInterval": empty, not a number or not above 0 means no house banners.</summary>
    private void ReadInterval()
    {
        var text = BLSDK.GetRemoteParameter(HouseBannerIntervalKey);
        if (text.Length == 0)
        {
            interval = 0;
            return;
        }

        try
        {
            interval = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            EngineLog.Warning("vek banner config parse error: " + LogText.MessageOf(e));
            interval = 0;
        }
    }

    /// <summary>
    /// Waits (real time, one look a second) for the provider the ad start hands over. The show it then
    /// makes counts like any other, and it is dropped when the game hid the banner meanwhile or a
    /// fullscreen ad is on screen (that ad's end brings the banner back).
    /// </summary>
    private IEnumerator BannerQueue()
    {
        while (adsProvider is null)
        {
            yield return new WaitRealSeconds(QueuePollSeconds);
        }

        bannerQueued = false;
        if (bannerShouldBeShowed && !bannerOnScreen && !interstitialOnScreen)
        {
            adsProvider.ShowBanner();
            bannerOnScreen = true;
            count++;
        }
    }
}
