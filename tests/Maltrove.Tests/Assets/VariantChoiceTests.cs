/*
 * Checks the asset configuration's small decisions: which variant of a resource is chosen, how a
 * resource is found by name, how a server address and a path are joined, and how retention days
 * become a time span. Resources are built in memory by one helper, so the tests share no state and
 * can run in any order. Error texts are compared whole, so rewording a message in the asset code
 * breaks a test here.
 */
using Maltrove.Assets;
using Maltrove.Assets.Config;
using Xunit;

namespace Maltrove.Tests.RemoteAssets;

public sealed class VariantChoiceTests
{
    /// <summary>
    /// Called without arguments it gives a resource whose variants list is empty, not null; the
    /// listed variants get an identifier but no path.
    /// </summary>
    private static AssetsResource Resource(params string[] variants) => new()
    {
        identifier = "intro",
        defaultVariant = new AssetsResourceVariant { serverRelativePath = "intro.png" },
        variants = variants.Select(v => new AssetsResourceVariant { identifier = v }).ToList(),
    };

    /// <summary>
    /// The resource's own order decides, not that of the defaults: hd, sd against the defaults sd,
    /// hd gives hd. Case counts, so SD matches nothing. A null expectation stands for the
    /// ArgumentException, which needs at least one listed variant; with none listed, an empty match
    /// is no error.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "sd" }, "")]
    [InlineData(new[] { "hd", "sd" }, new[] { "sd" }, "sd")]
    [InlineData(new[] { "hd", "sd" }, new[] { "sd", "hd" }, "hd")]
    [InlineData(new[] { "hd", "sd" }, new[] { "SD" }, null)]
    [InlineData(new[] { "hd", "sd" }, new string[0], null)]
    public void The_chosen_variant_is_the_first_listed_one_among_the_default_variants(string[] variants, string[] defaults, string? expected)
    {
        var resource = Resource(variants);

        if (expected is null)
        {
            var error = Assert.Throws<ArgumentException>(() => resource.GetVariant(defaults));
            Assert.Equal("Resource with identifier \"intro\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.", error.Message);
        }
        else
        {
            Assert.Equal(expected, resource.GetVariant(defaults).identifier);
        }
    }

    [Fact]
    public void Unknown_names_raise_argument_errors_with_their_texts()
    {
        var node = new AssetsConfigNode { resources = [Resource("hd")] };

        Assert.Equal("Could not find resource named \"outro\" in Assets config.", Assert.Throws<ArgumentException>(() => node.FindResource("outro")).Message);

        // Names are exact: another case is another resource.
        Assert.Equal("Could not find resource named \"INTRO\" in Assets config.", Assert.Throws<ArgumentException>(() => node.FindResource("INTRO")).Message);
        Assert.Same(node.resources[0], node.FindResource("intro"));
        Assert.Equal("Variant with identifier \"4k\" does not exist in \"intro\" resource.", Assert.Throws<ArgumentException>(() => node.FindResource("intro").GetVariant("4k")).Message);
        // A resource that lists no variants still yields one entry, so callers that loop over
        // GetVariants have something to work on.
        Assert.Equal([""], Resource().GetVariants().Select(v => v.identifier));
    }

    [Theory]
    [InlineData("http://cdn/assets/", "/posters/a.png", "http://cdn/assets/posters/a.png")]
    [InlineData("http://cdn/assets", "posters/a.png", "http://cdn/assets/posters/a.png")]
    [InlineData("http://cdn/assets//", "//a.png", "http://cdn/assets/a.png")]
    [InlineData("http://cdn", "", "http://cdn/")]
    public void Server_and_path_are_joined_with_exactly_one_slash(string server, string path, string expected) =>
        Assert.Equal(expected, AssetsResourcesLoader.JoinUrl(server, path));

    [Fact]
    public void An_empty_server_address_is_an_argument_error() =>
        Assert.Equal("Server url cannot be empty.", Assert.Throws<ArgumentException>(() => AssetsResourcesLoader.JoinUrl("", "a.png")).Message);

    /// <summary>
    /// A TimeSpan ends at about 10.7 million days and int.MaxValue is about 2.1 billion, so that
    /// row must be capped at TimeSpan.MaxValue. Infinity marks it because an attribute argument
    /// can't be a TimeSpan.
    /// </summary>
    [Theory]
    [InlineData(7, 7.0)]
    [InlineData(0, 0.0)]
    [InlineData(int.MaxValue, double.PositiveInfinity)]
    public void The_retention_is_days_and_never_overflows(int days, double expectedDays)
    {
        var node = new AssetsConfigNode { temporaryResourcesRetention = days };
        var retention = node.TemporaryResourcesRetentionTimeSpan;
        Assert.Equal(double.IsPositiveInfinity(expectedDays) ? TimeSpan.MaxValue : TimeSpan.FromDays(expectedDays), retention);
    }
}
