namespace Gloamery.Platform.Desktop.Ads;

/// <summary>When the simulated network reports the reward of a rewarded video watched to its end.</summary>
public enum RewardOrder
{
    /// <summary>As the video ends, before the ad is hidden.</summary>
    BeforeHidden,

    /// <summary>A short while (the reward delay, 200 ms by default) after the ad is hidden.</summary>
    AfterHidden,

    /// <summary>Well after the ad is hidden (900 ms by default): later than the ad layer waits for it.</summary>
    Late,

    /// <summary>Never, although the video was watched.</summary>
    Never,
}
