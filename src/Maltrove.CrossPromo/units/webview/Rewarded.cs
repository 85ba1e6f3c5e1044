using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// A house rewarded ad for one creative, shown by the web view, which answers through a
/// <see cref="RewardedAndroidListner"/>. Closing reports the reward: <see cref="HiddenWithResult"/>
/// then <see cref="IAd.Hidden"/>, with <see cref="GrantReward"/> readable afterwards.
/// </summary>
public sealed class Rewarded : WebViewAd
{
    private Action<bool>? hiddenWithResult;

    internal Rewarded(CrossPromoService service, AdData creative, string placement, Action<string> unregister)
        : base(service, AdUnit.Rewarded, creative, placement, unregister)
    {
    }

    /// <summary>Raised when the ad closes, with whether the reward is earned (before <see cref="IAd.Hidden"/>).</summary>
    public event Action<bool>? HiddenWithResult
    {
        add => LockFreeDelegate.Add(ref hiddenWithResult, value);
        remove => LockFreeDelegate.Remove(ref hiddenWithResult, value);
    }

    /// <summary>Whether the closed ad earned its reward.</summary>
    public bool GrantReward { get; private set; }

    public override void Show() => ShowThroughWebView("rewarded", WebViewClasses.Rewarded, "ShowRewarded", new RewardedAndroidListner());

    /// <summary>Closes the ad from the game side without a reward; it stays registered until the web view reports it hidden.</summary>
    public override void Hide() => HideWithResult(false);

    public override void Destroy()
    {
        isDestroyed = true;
        ReleaseIfDone();
    }

    /// <summary>Marks the ad destroyed, keeps <paramref name="grant"/>, raises <see cref="HiddenWithResult"/> then <see cref="IAd.Hidden"/>.</summary>
    public void HideWithResult(bool grant)
    {
        isDestroyed = true;
        GrantReward = grant;
        hiddenWithResult?.Invoke(grant);
        RaiseHidden();
    }

    /// <summary>The web view closed the ad: the reward as it says, then out of the registry.</summary>
    internal void OnHiddenByWebView(bool grant)
    {
        HideWithResult(grant);
        Released();
    }
}
