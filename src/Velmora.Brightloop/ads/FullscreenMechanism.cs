using System.Collections;
using System.Globalization;
using Gloamery.Engine;

namespace Velmora.Brightloop;

/// <summary>
/// What the interstitial and rewarded mechanisms share: the interval parameter that mixes house ads
/// into mediation (every n-th show above 0; a fill-in for mediation at 0 or above; never below 0),
/// the one held house ad and its four subscriptions, the choice of source for each show request, and
/// outcomes deferred to the end of the frame. Each kind names its own parameter, unit, provider calls
/// and outcome events. Main thread.
/// </summary>
public abstract class FullscreenMechanism : Component
{
    public int normalAdsCounter;
    public string lastPlacement = string.Empty;

    private readonly string intervalKey;
    private readonly HouseAdUnit unit;
    private readonly string houseAdsName;
    private IAdsProvider? adsProvider;
    private IHouseAd? showingHouseAd;
    private bool initialized;
    private bool missedHouseAd;

    /// <param name="intervalKey">The remote parameter holding the interval.</param>
    /// <param name="unit">The house ad unit asked for.</param>
    /// <param name="houseAdsName">What a malformed interval switches off, for its warning.</param>
    protected FullscreenMechanism(string intervalKey, HouseAdUnit unit, string houseAdsName)
    {
        this.intervalKey = intervalKey;
        this.unit = unit;
        this.houseAdsName = houseAdsName;
    }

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
            Listen(value);
        }
    }

    /// <summary>The kind's interval field.</summary>
    protected abstract ref int Interval { get; }

    /// <summary>The kind's held house ad field.</summary>
    protected abstract ref IHouseAd? HeldAd { get; }

    /// <summary>Reads the interval now (the local value stands until a remote load brings another) and again after every successful remote load.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        HouseAds.Released += OnHouseAdsReleased;
        GetConfiguration();
        BLSDK.WhenRemoteConfigLoaded(this, GetConfiguration);
    }

    /// <summary>Reads the interval parameter: "" keeps the interval, text that is not a number switches this kind's house ads off (-1).</summary>
    public void GetConfiguration()
    {
        var text = BLSDK.GetParameter(intervalKey);
        if (text.Length == 0)
        {
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval))
        {
            EngineLog.Warning($"{intervalKey} '{LogText.Outside(text)}' is not a whole number: {houseAdsName} are off.");
            Interval = -1;
            return;
        }

        Interval = interval;
        if (interval > 0 && HeldAd is null)
        {
            LoadHouseAd();
        }
    }

    /// <summary>
    /// Gives up the show in progress that never reported an outcome: the kind forgets it is on screen,
    /// a house ad that was asked to show is let go and the next one taken, and the provider frees its
    /// unit and loads the next ad, so the next request can show. No outcome event is raised.
    /// </summary>
    public void AbandonShow()
    {
        ForgetShow();
        if (showingHouseAd is { } lost && ReferenceEquals(HeldAd, lost))
        {
            DestroyHouseAd();
            LoadHouseAd();
        }

        showingHouseAd = null;
        if (adsProvider is not null)
        {
            ProviderAbandon(adsProvider);
        }
    }

    /// <summary>The kind's on-screen marks are cleared for a show that was given up.</summary>
    protected abstract void ForgetShow();

    /// <summary>Tells the provider its show of this kind was given up.</summary>
    protected abstract void ProviderAbandon(IAdsProvider provider);

    /// <summary>Subscribes the kind's handlers to the provider's events (once, when it is handed over).</summary>
    protected abstract void Listen(IAdsProvider provider);

    /// <summary>Whether the provider has an ad of this kind for the placement.</summary>
    protected abstract bool ProviderHasAd(IAdsProvider provider, string placement);

    /// <summary>Asks the provider to show its ad of this kind.</summary>
    protected abstract void ProviderShow(IAdsProvider provider, string placement);

    /// <summary>The kind's failure outcome, raised when a request found no ad at all.</summary>
    protected abstract void ReportNoAd();

    /// <summary>Whether a house ad from the service may be held (anything else is destroyed at once).</summary>
    protected virtual bool Accepts(IHouseAd ad) => true;

    protected abstract void OnHouseAdClicked();

    protected abstract void OnHouseAdShown();

    protected abstract void OnHouseAdHidden();

    protected abstract void OnHouseAdShowFailed();

    /// <summary>
    /// One show request: the house ad when its turn has come and one can be had; else the provider's
    /// ad when it has one; else a house ad filling in unless house ads are off; else the failure, at
    /// the end of the frame.
    /// </summary>
    protected void Show(string placement)
    {
        lastPlacement = placement ?? string.Empty;
        if (Interval > 0 && normalAdsCounter + 1 >= Interval && TakeHouseAd() is { } turn)
        {
            ShowHouseAd(turn);
            return;
        }

        if (adsProvider is not null && ProviderHasAd(adsProvider, lastPlacement))
        {
            normalAdsCounter++;
            ProviderShow(adsProvider, lastPlacement);
            return;
        }

        if (Interval < 0 || TakeHouseAd() is not { } fillIn)
        {
            StartRoutine(WaitBeforeFail());
            return;
        }

        ShowHouseAd(fillIn);
    }

    /// <summary>The held house ad, or one loaded now; none when house ads are off or the service has none.</summary>
    protected IHouseAd? TakeHouseAd()
    {
        if (HeldAd is null)
        {
            LoadHouseAd();
        }

        return HeldAd;
    }

    /// <summary>Asks the service for a house ad of the unit and holds it with its four subscriptions; nothing happens while house ads are off (a held ad stays held).</summary>
    protected void LoadHouseAd()
    {
        if (Interval < 0)
        {
            return;
        }

        var ad = HouseAds.GetAd(unit);
        if (ad is not null && !Accepts(ad))
        {
            ad.Destroy();
            ad = null;
        }

        HeldAd = ad;
        missedHouseAd = ad is null;
        if (ad is not null)
        {
            ad.Clicked += OnHouseAdClicked;
            ad.Shown += OnHouseAdShown;
            ad.Hidden += OnHouseAdHidden;
            ad.ShowFailed += OnHouseAdShowFailed;
        }
    }

    /// <summary>Removes the four subscriptions, lets go of the held house ad and destroys it.</summary>
    protected void DestroyHouseAd()
    {
        if (HeldAd is not { } ad)
        {
            return;
        }

        ad.Clicked -= OnHouseAdClicked;
        ad.Shown -= OnHouseAdShown;
        ad.Hidden -= OnHouseAdHidden;
        ad.ShowFailed -= OnHouseAdShowFailed;
        HeldAd = null;
        if (ReferenceEquals(showingHouseAd, ad))
        {
            showingHouseAd = null;
        }

        ad.Destroy();
    }

    protected override void OnDestroy() => HouseAds.Released -= OnHouseAdsReleased;

    /// <summary>Runs <paramref name="then"/> at the end of the current frame, outside the ad's own event dispatch.</summary>
    protected void AtEndOfFrame(Action then) => StartRoutine(EndOfFrame(then));

    private static IEnumerator EndOfFrame(Action then)
    {
        yield return WaitEndOfFrame.Instance;
        then();
    }

    private void ShowHouseAd(IHouseAd ad)
    {
        normalAdsCounter = 0;
        showingHouseAd = ad;
        ad.Show();
    }

    // House ads were held when this kind last asked and got none: it asks again now they may be had.
    private void OnHouseAdsReleased(HouseAdUnit released)
    {
        if (released == unit && missedHouseAd && HeldAd is null)
        {
            LoadHouseAd();
        }
    }

    private IEnumerator WaitBeforeFail()
    {
        yield return WaitEndOfFrame.Instance;
        ReportNoAd();
    }
}
