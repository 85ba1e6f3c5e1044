/*
 * Adapts a cross-promotion service ad to the interface the mechanisms hold, passing calls and
 * event subscriptions straight to that ad and keeping no state besides the reference.
 */
using Maltrove.CrossPromo;

namespace Velmora.Brightloop;

/// <summary>A house ad of the cross-promotion service as the ad mechanisms hold it.</summary>
public sealed class CrossPromoHouseAd(IAd ad) : IHouseAd
{
    public event Action? Shown
    {
        add => Ad.Shown += value;
        remove => Ad.Shown -= value;
    }

    public event Action? Hidden
    {
        add => Ad.Hidden += value;
        remove => Ad.Hidden -= value;
    }

    public event Action? ShowFailed
    {
        add => Ad.ShowFailed += value;
        remove => Ad.ShowFailed -= value;
    }

    public event Action? Clicked
    {
        add => Ad.Clicked += value;
        remove => Ad.Clicked -= value;
    }

    /// <summary>The service's ad object.</summary>
    public IAd Ad { get; } = ad ?? throw new ArgumentNullException(nameof(ad));

    public bool IsRewarded => Ad is Rewarded;

    /// <summary>
    /// Read from the ad at each call, since the rewarded mechanism asks at the end of the frame,
    /// after Hidden and before Destroy; false for other ad types.
    /// </summary>
    public bool GrantReward => Ad is Rewarded { GrantReward: true };

    public void Show() => Ad.Show();

    public void Hide() => Ad.Hide();

    public void Destroy() => Ad.Destroy();
}
