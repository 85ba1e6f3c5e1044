/// <summary>How the market unlocks a skin.</summary>
public enum SkinState
{
    /// <summary>Bought with coins.</summary>
    OnlyMoney = 0,

    /// <summary>Unlocked by watching a rewarded ad.</summary>
    OnlyAd = 1,
}
