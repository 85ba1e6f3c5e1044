/*
 * Reads the config.json found beside the test binaries and checks the values the game depends on,
 * using the same config nodes as the game. One test covers the house ad source and its settings,
 * the other the download limits.
 */
using Maltrove.CrossPromo.Quib;
using Maltrove.Utility;

namespace Maltrove.CrossPromo.Tests;

public sealed class ShippedConfigurationTests
{
    [Fact]
    public void The_shipped_nodes_name_the_quib_source_and_no_server()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Core", "config.json"));
        var config = new Maltrove.Config.Config(Json.GetPropertyTreeFromJson(text));
        var node = config.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey)!;
        // The configured type name goes through the lookup that also accepts former names, so a
        // renamed class still resolves.
        Assert.Same(typeof(QuibWaterfallSource), ReflectionUtility.GetTypeIncludingFormerNames(node.waterfallsSource));
        Assert.Equal(2, node.embeddedSquareConfiguration.adsDownloadedInAdvance);
        Assert.Equal(EmbeddedSquareBehaviourOnClick.ShowNextVideo, node.embeddedSquareConfiguration.behaviourOnClick);
        var quib = config.GetDeserializedPropertyTree<QuibConfigNode>(QuibConfigNode.ConfigKey)!;
        Assert.Equal(string.Empty, quib.serviceUrl);
        Assert.Equal(string.Empty, quib.bannerHtmlContainer);
    }

    [Fact]
    public void The_prefetch_keeps_no_creative_larger_than_the_web_view_shows()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Core", "config.json"));
        var config = new Maltrove.Config.Config(Json.GetPropertyTreeFromJson(text));
        var assets = config.GetDeserializedPropertyTree<Maltrove.Assets.Config.AssetsConfigNode>(Maltrove.Assets.Config.AssetsConfigNode.ConfigKey)!;
        // Normalize runs before the checks, so they apply to the values after it and not to the
        // raw text.
        assets.Normalize();

        // The two limits must be equal: a larger download limit would let the prefetch keep files
        // the web view cannot show.
        Assert.Equal(Gloamery.Platform.Desktop.WebView.WebViewContent.MaxContentBytes, assets.maximumDownloadSize);
        // The range runs from 1 to 900000, so a timeout of zero fails here.
        Assert.InRange(assets.totalTimeout, 1, 15 * 60 * 1000);
    }
}
