namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// How the simulated ad network behaves, from the stand-in settings ("ads.*" keys of standins.json or
/// GLOAMERY_STANDIN_ADS_* variables). Latencies are real time. The fill rate and the offline switch
/// can be changed while the game runs (the network is unplugged or comes back).
/// </summary>
public sealed record SimulatedAdSettings
{
    /// <summary>Seconds from the start call to "initialised" ("ads.initLatencyMs", 300).</summary>
    public double InitSeconds { get; init; } = 0.3;

    /// <summary>Seconds from a load call to its answer ("ads.loadLatencyMs", 1500).</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>Seconds from a show call to the ad's window opening ("ads.displayLatencyMs", 0: on the next frame).</summary>
    public double DisplaySeconds { get; init; }

    /// <summary>Share of loads that fill, 0 to 1 ("ads.fillRate", 1).</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Every load fails as without a network ("ads.offline").</summary>
    public bool Offline { get; set; }

    /// <summary>Every show of a ready ad fails to display ("ads.displayFails").</summary>
    public bool DisplayFails { get; init; }

    /// <summary>A show of a ready ad draws nothing and reports nothing at all ("ads.loseDisplayed").</summary>
    public bool LoseDisplayed { get; init; }

    /// <summary>When the reward of a watched video is reported ("ads.rewardOrder": beforeHidden, afterHidden, late, never).</summary>
    public RewardOrder RewardOrder { get; init; } = RewardOrder.BeforeHidden;

    /// <summary>Seconds after "hidden" for <see cref="RewardOrder.AfterHidden"/> and <see cref="RewardOrder.Late"/> ("ads.rewardDelayMs").</summary>
    public double RewardDelaySeconds { get; init; } = 0.2;

    /// <summary>Seconds before an interstitial's close button appears ("ads.interstitialCloseAfterSeconds", 5).</summary>
    public double InterstitialCloseAfterSeconds { get; init; } = 5;

    /// <summary>Length of a rewarded video in seconds ("ads.rewardedSeconds", 15).</summary>
    public double RewardedSeconds { get; init; } = 15;

    /// <summary>The network that fills the ads ("ads.network").</summary>
    public string NetworkName { get; init; } = "Simulated Network";

    /// <summary>The SDK's version text ("ads.sdkVersion").</summary>
    public string SdkVersion { get; init; } = "1.0.0-desktop";

    /// <summary>Revenue per impression in US dollars ("ads.revenue.interstitial", "ads.revenue.rewarded", "ads.revenue.banner").</summary>
    public double InterstitialRevenue { get; init; } = 0.012;

    public double RewardedRevenue { get; init; } = 0.025;

    public double BannerRevenue { get; init; } = 0.0008;

    /// <summary>Reads the "ads.*" keys; unknown or malformed values keep the defaults.</summary>
    public static SimulatedAdSettings From(StandInSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new SimulatedAdSettings();
        var order = ParseOrder(settings.GetString("ads.rewardOrder"));
        return new SimulatedAdSettings
        {
            InitSeconds = Millis(settings, "ads.initLatencyMs", d.InitSeconds),
            LoadSeconds = Millis(settings, "ads.loadLatencyMs", d.LoadSeconds),
            DisplaySeconds = Millis(settings, "ads.displayLatencyMs", d.DisplaySeconds),
            FillRate = Math.Clamp(settings.GetDouble("ads.fillRate", d.FillRate), 0, 1),
            Offline = settings.GetBool("ads.offline"),
            DisplayFails = settings.GetBool("ads.displayFails"),
            LoseDisplayed = settings.GetBool("ads.loseDisplayed"),
            RewardOrder = order,
            RewardDelaySeconds = Millis(settings, "ads.rewardDelayMs", order == RewardOrder.Late ? 0.9 : 0.2),
            InterstitialCloseAfterSeconds = Math.Max(0, settings.GetDouble("ads.interstitialCloseAfterSeconds", d.InterstitialCloseAfterSeconds)),
            RewardedSeconds = Math.Max(0.1, settings.GetDouble("ads.rewardedSeconds", d.RewardedSeconds)),
            NetworkName = settings.GetString("ads.network") is { Length: > 0 } n ? n : d.NetworkName,
            SdkVersion = settings.GetString("ads.sdkVersion") is { Length: > 0 } v ? v : d.SdkVersion,
            InterstitialRevenue = Math.Max(0, settings.GetDouble("ads.revenue.interstitial", d.InterstitialRevenue)),
            RewardedRevenue = Math.Max(0, settings.GetDouble("ads.revenue.rewarded", d.RewardedRevenue)),
            BannerRevenue = Math.Max(0, settings.GetDouble("ads.revenue.banner", d.BannerRevenue)),
        };
    }

    private static double Millis(StandInSettings settings, string key, double fallbackSeconds) =>
        Math.Max(0, settings.GetDouble(key, fallbackSeconds * 1000) / 1000);

    private static RewardOrder ParseOrder(string? text) =>
        text?.Trim().ToUpperInvariant() switch
        {
            "AFTERHIDDEN" => RewardOrder.AfterHidden,
            "LATE" => RewardOrder.Late,
            "NEVER" => RewardOrder.Never,
            _ => RewardOrder.BeforeHidden,
        };
}
