namespace Maltrove.CrossPromo;

/// <summary>A house rewarded ad for one creative; <see cref="GrantReward"/> tells whether the closed ad earned its reward.</summary>
public sealed class Rewarded : WebViewAd
{
    internal Rewarded(CrossPromoService service, AdData creative, string placement)
        : base(service, AdUnit.Rewarded, creative, placement)
    {
    }

    /// <summary>Raised when the ad closes, with whether the reward is earned (before <see cref="IAd.Hidden"/>).</summary>
    public event Action<bool>? HiddenWithResult;

    public bool GrantReward { get; private set; }

    internal void OnHiddenWithResult(bool grant)
    {
        GrantReward = grant;
        HiddenWithResult?.Invoke(grant);
    }
}
