using System.Collections;
using System.Globalization;
using Gloamery.Engine;

namespace Velmora.Brightloop;

/// <summary>
/// Decides for each interstitial request whether the mediation provider or a house ad shows it (every
/// n-th show a house ad when "QuibInterstitialInterval" is above 0; house ads fill in for mediation
/// when it is 0 or above), holds at most one house interstitial, and turns the events of both into its
/// own outcome events. An outcome without an ad arrives at the end of the frame, never inside the
/// show call. Child object "InterstitialMechanism" of the SDK object; main thread.
/// </summary>
public sealed class InterstitialMechanism : Component
{
    public const string IntervalKey = "QuibInterstitialInterval";

    public int normalAdsCounter;
    public int cpInterstitialInterval;
    public IHouseAd? cpInterstitial;
    public string lastPlacement = string.Empty;
    public bool showBannerAgain;

    private IAdsProvider? adsProvider;
    private bool initialized;

    public event Action? InterstitialCloseEvent;

    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickEvent;

    public event Action? InterstitialFailEvent;

    /// <summary>Takes the provider once; later assignments are ignored.</summary>
    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (adsProvider is not null || value is null)
            {
                return;
            }

            adsProvider = value;
            value.EndOfAdEvent += OnInterstitialClose;
            value.InterstitialDisplayEvent += OnInterstitialDisplay;
            value.InterstitialClickedEvent += OnInterstitialClick;
            value.AdFailEvent += OnInterstitialFail;
        }
    }

    /// <summary>True from the display of the current interstitial until its close or failure.</summary>
    public bool IsAdOnScreen { get; private set; }

    /// <summary>Reads the interval now (the local value stands until a remote load brings another) and again after every successful remote load.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        GetConfiguration();
        BLSDK.WhenRemoteConfigLoaded(this, GetConfiguration);
    }

    /// <summary>Reads "QuibInterstitialInterval": "" keeps the interval, text that is not a number switches house interstitials off (-1).</summary>
    public void GetConfiguration()
    {
        var text = BLSDK.GetParameter(IntervalKey);
        if (text.Length == 0)
        {
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval))
        {
            EngineLog.Warning($"{IntervalKey} '{text}' is not a whole number: house interstitials are off.");
            cpInterstitialInterval = -1;
            return;
        }

        cpInterstitialInterval = interval;
        if (interval > 0 && cpInterstitial is null)
        {
            LoadCpInterstitial();
        }
    }

    public bool IsInterstitialReady(string placement)
    {
        if (adsProvider is not null && adsProvider.IsInterstitialReady(placement))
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
    public bool IsCpInterstitalReady()
    {
        if (cpInterstitial is null)
        {
            LoadCpInterstitial();
        }

        return cpInterstitial is not null;
    }

    public void StartCachingInterstitial() => adsProvider?.StartCachingInterstitial();

    public void ShowInterstitial(string placement)
    {
        lastPlacement = placement ?? string.Empty;
        if (cpInterstitialInterval > 0 && normalAdsCounter + 1 >= cpInterstitialInterval && TakeCp() is { } turn)
        {
            ShowCp(turn);
            return;
        }

        if (adsProvider is not null && adsProvider.IsInterstitialReady(lastPlacement))
        {
            normalAdsCounter++;
            adsProvider.ShowAdWithLocation(lastPlacement);
            return;
        }

        if (cpInterstitialInterval < 0 || TakeCp() is not { } fillIn)
        {
            StartRoutine(WaitBeforeFail());
            return;
        }

        ShowCp(fillIn);
    }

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

    public void LoadCpInterstitial()
    {
        if (cpInterstitialInterval < 0)
        {
            return;
        }

        cpInterstitial = HouseAds.GetAd(HouseAdUnit.Interstitial);
        if (cpInterstitial is { } ad)
        {
            ad.Clicked += OnInterstitialClick;
            ad.Shown += OnInterstitialDisplay;
            ad.Hidden += OnCpHidden;
            ad.ShowFailed += OnCpShowFailed;
        }
    }

    public void DestroyCpInterstitial()
    {
        if (cpInterstitial is not { } ad)
        {
            return;
        }

        ad.Clicked -= OnInterstitialClick;
        ad.Shown -= OnInterstitialDisplay;
        ad.Hidden -= OnCpHidden;
        ad.ShowFailed -= OnCpShowFailed;
        cpInterstitial = null;
        ad.Destroy();
    }

    private IHouseAd? TakeCp()
    {
        if (cpInterstitial is null)
        {
            LoadCpInterstitial();
        }

        return cpInterstitial;
    }

    private void ShowCp(IHouseAd ad)
    {
        normalAdsCounter = 0;
        ad.Show();
    }

    private void OnCpHidden() => StartRoutine(AtEndOfFrame(() =>
    {
        DestroyCpInterstitial();
        OnInterstitialClose();
    }));

    private void OnCpShowFailed() => StartRoutine(AtEndOfFrame(() =>
    {
        DestroyCpInterstitial();
        OnInterstitialFail();
    }));

    private static IEnumerator AtEndOfFrame(Action then)
    {
        yield return WaitEndOfFrame.Instance;
        then();
    }

    private IEnumerator WaitBeforeFail()
    {
        yield return WaitEndOfFrame.Instance;
        OnInterstitialFail();
    }
}
