using Maltrove.Config;

namespace Maltrove.CrossPromo;

/// <summary>The node "CrossPromo": which waterfall source to create, the units' settings and the download limit.</summary>
public class CrossPromoConfigNode : ConfigNode
{
    public const string ConfigKey = "CrossPromo";

    /// <summary>Full type name of the waterfall source ("Maltrove.CrossPromo.Quib.QuibWaterfallSource").</summary>
    public string waterfallsSource = string.Empty;

    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();
    public InterstitialConfiguration interstitialConfiguration = new();
    public RewardedConfiguration rewardedConfiguration = new();

    /// <summary>A setting of another platform; nothing here reads it.</summary>
    public string iosSchemaTranslationUrl = string.Empty;

    public int maximumConcurrentDownloads = 3;

    /// <summary>
    /// Host name of the store's web pages: a click that lands there opens the store itself, and the
    /// desktop opens store links on this host.
    /// </summary>
    public string storeWebHost = "play.google.com";

    public override string Key => ConfigKey;
}
