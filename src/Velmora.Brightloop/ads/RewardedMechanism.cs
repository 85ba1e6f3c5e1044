using System.Collections;
using System.Globalization;
using Gloamery.Engine;

namespace Velmora.Brightloop;

/// <summary>
/// Decides for each rewarded request whether the mediation provider or a house rewarded ad shows it
/// (every n-th show a house ad when "QuibRewardedInterval" is above 0; house ads fill in for a missing
/// video when it is 0 or above; -1, the default, means mediation only), holds at most one house
/// rewarded ad (preloading the next after each end), and turns the events of both into its own.
/// An outcome without an ad arrives at the end of the frame. Child object "RewardedMechanism" of the
/// SDK object; main thread.
/// </summary>
public class RewardedMechanism : Component
{
    public const string IntervalKey = "QuibRewardedInterval";

    public int normalAdsCounter;
    public int cpRewardedInterval = -1;
    public IHouseAd? cpRewarded;
    public string lastPlacement = string.Empty;

    private IAdsProvider? adsProvider;
    private bool initialized;
    private bool displayed;
    private bool cpOnScreen;

    public event Action? VideoCachedSuccessfulEvent;

    public event Action<string>? VideoDisplayEvent;

    public event Action? VideoSuccessEvent;

    public event Action<string>? VideoFailEvent;

    public event Action? VideoCanceledEvent;

    public event Action? VideoClickEvent;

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
            value.VideoCachedSuccessfulEvent += OnVideoCachedSuccessfulEvent;
            value.VideoDisplayEvent += OnVideoDisplayEvent;
            value.VideoSuccessEvent += OnVideoSuccessEvent;
            value.VideoFailEvent += OnVideoFailEvent;
            value.VideoCaneceledEvent += OnVideoCanceledEvent;
            value.VideoClickEvent += OnVideoClickEvent;
        }
    }

    /// <summary>True while a video that was displayed is still on screen (not yet hidden).</summary>
    public bool IsAdOnScreen => displayed && (cpOnScreen || (adsProvider?.IsVideoShowed() ?? false));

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

    /// <summary>Reads "QuibRewardedInterval": "" keeps the interval, text that is not a number switches house rewarded ads off (-1).</summary>
    public void GetConfiguration()
    {
        var text = BLSDK.GetParameter(IntervalKey);
        if (text.Length == 0)
        {
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval))
        {
            EngineLog.Warning($"{IntervalKey} '{text}' is not a whole number: house rewarded ads are off.");
            cpRewardedInterval = -1;
            return;
        }

        cpRewardedInterval = interval;
        if (interval > 0 && cpRewarded is null)
        {
            LoadCpRewarded();
        }
    }

    /// <summary>A video for the placement, or a held house rewarded ad; with <paramref name="withCP"/> one is asked for first.</summary>
    public bool IsRewardedReady(string placement, bool withCP)
    {
        if (adsProvider is not null && adsProvider.IsVideoAvailable(placement))
        {
            return true;
        }

        if (withCP && cpRewarded is null)
        {
            LoadCpRewarded();
        }

        return cpRewarded is not null;
    }

    public bool IsRewardedShowed() => adsProvider?.IsVideoShowed() ?? false;

    public bool IsCpRewardedReady()
    {
        if (cpRewarded is null)
        {
            LoadCpRewarded();
        }

        return cpRewarded is not null;
    }

    public void ShowRewarded(string placement)
    {
        lastPlacement = placement ?? string.Empty;
        if (cpRewardedInterval > 0 && normalAdsCounter + 1 >= cpRewardedInterval && TakeCp() is { } turn)
        {
            ShowCp(turn);
            return;
        }

        if (adsProvider is not null && adsProvider.IsVideoAvailable(lastPlacement))
        {
            normalAdsCounter++;
            adsProvider.ShowVideo(lastPlacement);
            return;
        }

        if (cpRewardedInterval < 0 || TakeCp() is not { } fillIn)
        {
            StartRoutine(WaitBeforeFail());
            return;
        }

        ShowCp(fillIn);
    }

    public virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    public virtual void OnVideoDisplayEvent(string placement)
    {
        displayed = true;
        VideoDisplayEvent?.Invoke(placement);
    }

    public virtual void OnVideoSuccessEvent()
    {
        displayed = false;
        VideoSuccessEvent?.Invoke();
    }

    public virtual void OnVideoFailEvent(string placement)
    {
        displayed = false;
        VideoFailEvent?.Invoke(placement);
    }

    public virtual void OnVideoCanceledEvent()
    {
        displayed = false;
        VideoCanceledEvent?.Invoke();
    }

    public virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    public void LoadCpRewarded()
    {
        if (cpRewardedInterval < 0)
        {
            return;
        }

        var ad = HouseAds.GetAd(HouseAdUnit.Rewarded);
        if (ad is not { IsRewarded: true })
        {
            ad?.Destroy();
            cpRewarded = null;
            return;
        }

        cpRewarded = ad;
        ad.Clicked += OnVideoClickEvent;
        ad.Shown += OnCpShown;
        ad.Hidden += OnCpHidden;
        ad.ShowFailed += OnCpShowFailed;
    }

    public void DestroyCpRewarded()
    {
        if (cpRewarded is not { } ad)
        {
            return;
        }

        ad.Clicked -= OnVideoClickEvent;
        ad.Shown -= OnCpShown;
        ad.Hidden -= OnCpHidden;
        ad.ShowFailed -= OnCpShowFailed;
        cpRewarded = null;
        ad.Destroy();
    }

    private IHouseAd? TakeCp()
    {
        if (cpRewarded is null)
        {
            LoadCpRewarded();
        }

        return cpRewarded;
    }

    private void ShowCp(IHouseAd ad)
    {
        normalAdsCounter = 0;
        ad.Show();
    }

    private void OnCpShown()
    {
        cpOnScreen = true;
        OnVideoDisplayEvent(lastPlacement);
    }

    private void OnCpHidden()
    {
        cpOnScreen = false;
        var ad = cpRewarded;
        StartRoutine(AtEndOfFrame(() =>
        {
            var granted = ad?.GrantReward ?? false;
            if (granted)
            {
                OnVideoSuccessEvent();
            }
            else
            {
                OnVideoCanceledEvent();
            }

            DestroyCpRewarded();
            LoadCpRewarded();
        }));
    }

    private void OnCpShowFailed()
    {
        cpOnScreen = false;
        StartRoutine(AtEndOfFrame(() =>
        {
            OnVideoFailEvent(lastPlacement);
            DestroyCpRewarded();
            LoadCpRewarded();
        }));
    }

    private static IEnumerator AtEndOfFrame(Action then)
    {
        yield return WaitEndOfFrame.Instance;
        then();
    }

    private IEnumerator WaitBeforeFail()
    {
        yield return WaitEndOfFrame.Instance;
        OnVideoFailEvent(lastPlacement);
    }
}
