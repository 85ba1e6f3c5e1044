namespace Velmora.Brightloop;

/// <summary>
/// Decides for each rewarded request whether the mediation provider or a house rewarded ad shows it
/// (every n-th show a house ad when "QuibRewardedInterval" is above 0; house ads fill in for a missing
/// video when it is 0 or above; -1, the default, means mediation only), holds at most one house
/// rewarded ad (preloading the next after each end), and turns the events of both into its own.
/// An outcome without an ad arrives at the end of the frame. Child object "RewardedMechanism" of the
/// SDK object; main thread.
/// </summary>
public class RewardedMechanism : FullscreenMechanism
{
    public const string IntervalKey = "QuibRewardedInterval";

    public int cpRewardedInterval = -1;
    public IHouseAd? cpRewarded;

    private bool displayed;
    private bool cpOnScreen;

    public RewardedMechanism()
        : base(IntervalKey, HouseAdUnit.Rewarded, "house rewarded ads")
    {
    }

    public event Action? VideoCachedSuccessfulEvent;

    public event Action<string>? VideoDisplayEvent;

    public event Action? VideoSuccessEvent;

    public event Action<string>? VideoFailEvent;

    public event Action? VideoCanceledEvent;

    public event Action? VideoClickEvent;

    /// <summary>True while a video that was displayed is still on screen (not yet hidden).</summary>
    public bool IsAdOnScreen => displayed && (cpOnScreen || (AdsProvider?.IsVideoShowed() ?? false));

    protected override ref int Interval => ref cpRewardedInterval;

    protected override ref IHouseAd? HeldAd => ref cpRewarded;

    /// <summary>A video for the placement, or a held house rewarded ad; with <paramref name="withCP"/> one is asked for first.</summary>
    public bool IsRewardedReady(string placement, bool withCP)
    {
        if (AdsProvider is { } provider && provider.IsVideoAvailable(placement))
        {
            return true;
        }

        if (withCP && cpRewarded is null)
        {
            LoadCpRewarded();
        }

        return cpRewarded is not null;
    }

    public bool IsRewardedShowed() => AdsProvider?.IsVideoShowed() ?? false;

    public bool IsCpRewardedReady() => TakeHouseAd() is not null;

    public void ShowRewarded(string placement) => Show(placement);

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

    public void LoadCpRewarded() => LoadHouseAd();

    public void DestroyCpRewarded() => DestroyHouseAd();

    protected override void Listen(IAdsProvider provider)
    {
        provider.VideoCachedSuccessfulEvent += OnVideoCachedSuccessfulEvent;
        provider.VideoDisplayEvent += OnVideoDisplayEvent;
        provider.VideoSuccessEvent += OnVideoSuccessEvent;
        provider.VideoFailEvent += OnVideoFailEvent;
        provider.VideoCaneceledEvent += OnVideoCanceledEvent;
        provider.VideoClickEvent += OnVideoClickEvent;
    }

    protected override bool ProviderHasAd(IAdsProvider provider, string placement) => provider.IsVideoAvailable(placement);

    protected override void ProviderShow(IAdsProvider provider, string placement) => provider.ShowVideo(placement);

    protected override void ReportNoAd() => OnVideoFailEvent(lastPlacement);

    protected override void ForgetShow()
    {
        displayed = false;
        cpOnScreen = false;
    }

    protected override void ProviderAbandon(IAdsProvider provider) => provider.AbandonVideo();

    /// <summary>Only a house ad that is a rewarded one is held.</summary>
    protected override bool Accepts(IHouseAd ad) => ad.IsRewarded;

    protected override void OnHouseAdClicked() => OnVideoClickEvent();

    protected override void OnHouseAdShown()
    {
        cpOnScreen = true;
        OnVideoDisplayEvent(lastPlacement);
    }

    protected override void OnHouseAdHidden()
    {
        cpOnScreen = false;
        var ad = cpRewarded;
        AtEndOfFrame(() =>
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
        });
    }

    protected override void OnHouseAdShowFailed()
    {
        cpOnScreen = false;
        AtEndOfFrame(() =>
        {
            OnVideoFailEvent(lastPlacement);
            DestroyCpRewarded();
            LoadCpRewarded();
        });
    }
}
