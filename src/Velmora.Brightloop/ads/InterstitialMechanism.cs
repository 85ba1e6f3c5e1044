namespace Velmora.Brightloop;

/// <summary>
/// Decides for each interstitial request whether the mediation provider or a house ad shows it (every
/// n-th show a house ad when "QuibInterstitialInterval" is above 0; house ads fill in for mediation
/// when it is 0 or above), holds at most one house interstitial, and turns the events of both into its
/// own outcome events. An outcome without an ad arrives at the end of the frame, never inside the
/// show call. Child object "InterstitialMechanism" of the SDK object; main thread.
/// </summary>
public sealed class InterstitialMechanism : FullscreenMechanism
{
    public const string IntervalKey = "QuibInterstitialInterval";

    public int cpInterstitialInterval;
    public IHouseAd? cpInterstitial;
    public bool showBannerAgain;

    public InterstitialMechanism()
        : base(IntervalKey, HouseAdUnit.Interstitial, "house interstitials")
    {
    }

    public event Action? InterstitialCloseEvent;

    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickEvent;

    public event Action? InterstitialFailEvent;

    /// <summary>True from the display of the current interstitial until its close or failure.</summary>
    public bool IsAdOnScreen { get; private set; }

    protected override ref int Interval => ref cpInterstitialInterval;

    protected override ref IHouseAd? HeldAd => ref cpInterstitial;

    public bool IsInterstitialReady(string placement)
    {
        if (AdsProvider is { } provider && provider.IsInterstitialReady(placement))
        {
            return true;
        }

        if (cpInterstitial is not null)
        {
            return true;
        }

        LoadCpInterstitial();
        return cpInterstitial is not null;
    }

    /// <summary>A house interstitial is held or can be had now.</summary>
    public bool IsCpInterstitalReady() => TakeHouseAd() is not null;

    public void StartCachingInterstitial() => AdsProvider?.StartCachingInterstitial();

    public void ShowInterstitial(string placement) => Show(placement);

    public void OnInterstitialClose()
    {
        IsAdOnScreen = false;
        if (showBannerAgain)
        {
            showBannerAgain = false;
            BLSDK.ShowBanner();
        }

        InterstitialCloseEvent?.Invoke();
    }

    public void OnInterstitialDisplay(string placement)
    {
        IsAdOnScreen = true;
        InterstitialDisplayEvent?.Invoke(placement);
    }

    /// <summary>A house interstitial is on screen: the banner steps aside until it closes.</summary>
    public void OnInterstitialDisplay()
    {
        if (BannerMechanism.BannerOnScreen)
        {
            BLSDK.HideBanner();
            showBannerAgain = true;
        }

        OnInterstitialDisplay(lastPlacement);
    }

    public void OnInterstitialClick() => InterstitialClickEvent?.Invoke();

    public void OnInterstitialFail()
    {
        IsAdOnScreen = false;
        InterstitialFailEvent?.Invoke();
    }

    public void LoadCpInterstitial() => LoadHouseAd();

    public void DestroyCpInterstitial() => DestroyHouseAd();

    protected override void Listen(IAdsProvider provider)
    {
        provider.EndOfAdEvent += OnInterstitialClose;
        provider.InterstitialDisplayEvent += OnInterstitialDisplay;
        provider.InterstitialClickedEvent += OnInterstitialClick;
        provider.AdFailEvent += OnInterstitialFail;
    }

    protected override bool ProviderHasAd(IAdsProvider provider, string placement) => provider.IsInterstitialReady(placement);

    protected override void ProviderShow(IAdsProvider provider, string placement) => provider.ShowAdWithLocation(placement);

    protected override void ReportNoAd() => OnInterstitialFail();

    protected override void ForgetShow()
    {
        IsAdOnScreen = false;
        if (showBannerAgain)
        {
            showBannerAgain = false;
            BLSDK.ShowBanner();
        }
    }

    protected override void ProviderAbandon(IAdsProvider provider) => provider.AbandonInterstitial();

    protected override void OnHouseAdClicked() => OnInterstitialClick();

    protected override void OnHouseAdShown() => OnInterstitialDisplay();

    protected override void OnHouseAdHidden() => AtEndOfFrame(() =>
    {
        DestroyCpInterstitial();
        OnInterstitialClose();
    });

    protected override void OnHouseAdShowFailed() => AtEndOfFrame(() =>
    {
        DestroyCpInterstitial();
        OnInterstitialFail();
    });
}
