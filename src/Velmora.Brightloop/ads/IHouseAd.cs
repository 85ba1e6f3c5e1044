namespace Velmora.Brightloop;

/// <summary>
/// A house (cross-promotion) ad as the ad mechanisms hold it: its four events, show, hide and
/// destroy, and whether a closed rewarded ad earned its reward.
/// </summary>
public interface IHouseAd
{
    event Action? Shown;

    event Action? Hidden;

    event Action? ShowFailed;

    event Action? Clicked;

    /// <summary>True for a house rewarded ad (only those are held by the rewarded mechanism).</summary>
    bool IsRewarded { get; }

    /// <summary>Whether the closed rewarded ad earned its reward.</summary>
    bool GrantReward { get; }

    void Show();

    /// <summary>Takes the ad off the screen; a banner stays usable and can be shown again.</summary>
    void Hide();

    void Destroy();
}
