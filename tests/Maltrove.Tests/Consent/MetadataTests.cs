/*
 * Covers how the device locale is read and how it selects the legal addresses, plus the upgrade of
 * the metadata node. The locale tests script a Java language and country, call
 * SystemLocaleProvider.Initialize and compare the culture, region and warnings that result. The
 * address test goes on to start the services and asks the metadata service for its URLs. The
 * fixture's constructor resets the provider, so it has to be created before Initialize is called.
 */
using System.Globalization;
using Gloamery.Platform.Java;
using Maltrove.Metadata;
using Maltrove.Metadata.Configuration;
using Xunit;

namespace Maltrove.Tests.Consent;

public sealed class MetadataTests
{
    /// <summary>
    /// The upper-case "DE" entry checks that codes match regardless of case, and its empty terms
    /// address checks that a matched entry is used as it stands.
    /// </summary>
    private const string Localized = """
        "localizedUrls": [
          {"isoLanguageCode": "en", "privacyPolicyUrl": "https://p.example/en", "termsOfServiceUrl": "https://t.example/en"},
          {"isoLanguageCode": "DE", "privacyPolicyUrl": "https://p.example/de", "termsOfServiceUrl": ""},
          {"isoLanguageCode": "pt", "privacyPolicyUrl": "https://p.example/pt", "termsOfServiceUrl": "https://t.example/pt"}
        ]
        """;

    /// <summary>
    /// With entries present, de/DE gives the German privacy address and an empty terms address, not
    /// the default one. French has no entry and gets both defaults, while pt/BR matches "pt" by
    /// language alone.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Addresses => new()
    {
        // entries, device language and country, privacy address, terms address
        { string.Empty, "de", "DE", "https://p.example/default", "https://t.example/default" },
        { Localized, "de", "DE", "https://p.example/de", string.Empty },
        { Localized, "fr", "FR", "https://p.example/default", "https://t.example/default" },
        { Localized, "pt", "BR", "https://p.example/pt", "https://t.example/pt" },
        { Localized, "en", string.Empty, "https://p.example/en", "https://t.example/en" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Legal_addresses_follow_the_device_language(string entries, string language, string country, string privacy, string terms)
    {
        // The comma is added only when there are entries, since a trailing one would leave the
        // node malformed.
        var node = "\"core_applicationMetadata\": {\"privacyPolicyUrl\": \"https://p.example/default\", \"termsOfServiceUrl\": \"https://t.example/default\""
            + (entries.Length > 0 ? "," + entries : string.Empty) + "}";
        using var f = new PrivacyFixture(string.Empty, node);
        ScriptedLocale.Install(language, country);
        SystemLocaleProvider.Initialize();
        f.StartAnswered();
        var metadata = global::Core.GetService<IApplicationMetadataService>()!;

        Assert.Equal(privacy, metadata.GetPrivacyPolicyUrl());
        Assert.Equal(terms, metadata.GetTermsOfServiceUrl());
        Assert.Equal(Maltrove.Engine.Application.Identifier, metadata.StoreApplicationIdentifier);
        Assert.Equal("com.tarnwey.gloamery", metadata.StoreApplicationIdentifier);
    }

    /// <summary>
    /// Language and country fail independently. With en/XK the culture drops to "en" but the region
    /// XK is kept, without a warning. With fr/ZZ the region falls back to the process's own, and
    /// with xx/DE the culture becomes the invariant one, whose name is empty, while DE is kept. "*"
    /// stands for the process's current region.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Locales => new()
    {
        // Java language and country, culture, region, warning
        { "pt", "BR", "pt-BR", "BR", null },
        { "de", "AT", "de-AT", "AT", null },
        { "en", "XK", "en", "XK", null },
        { "fr", "ZZ", "fr", "*", "does not know the region 'ZZ'" },
        { "xx", "DE", string.Empty, "DE", "does not know the language 'xx'" },
        { string.Empty, string.Empty, string.Empty, "*", null },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_device_locale_never_stops_the_start(string language, string country, string culture, string region, string? warning)
    {
        using var f = new PrivacyFixture(string.Empty);
        ScriptedLocale.Install(language, country);

        SystemLocaleProvider.Initialize();

        Assert.Equal(culture, SystemLocaleProvider.CultureInfo.Name);
        // The fallback region depends on the machine running the test, so it is looked up here
        // instead of being written in the data.
        Assert.Equal(region == "*" ? RegionInfo.CurrentRegion.Name : region, SystemLocaleProvider.RegionInfo.Name);
        if (warning is null)
        {
            Assert.Empty(f.Core.Warnings);
        }
        else
        {
            // Exactly one warning may match the text; warnings with other texts would not fail
            // this check.
            Assert.Single(f.Core.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_a_device_locale_the_process_culture_is_used()
    {
        using var f = new PrivacyFixture(string.Empty);
        // Before Initialize the provider holds the invariant culture, so the later check can't
        // pass on a leftover value.
        Assert.Equal(CultureInfo.InvariantCulture, SystemLocaleProvider.CultureInfo);
        // Removing the Java class makes the locale lookup fail, which leads to the process culture
        // and one warning.
        JavaBridge.Unregister(SystemLocaleProvider.LocaleJavaClassName);

        SystemLocaleProvider.Initialize();

        Assert.Equal(CultureInfo.CurrentCulture, SystemLocaleProvider.CultureInfo);
        Assert.Single(f.Core.Warnings, w => w.StartsWith("SystemLocaleProvider could not read the device locale", StringComparison.Ordinal));
    }

    /// <summary>
    /// UpgradeVersion returns whether it changed the node: true for the former endpoint, which
    /// becomes the default, and false for a custom endpoint, which is left alone.
    /// </summary>
    [Theory]
    [InlineData(ApplicationMetadataConfigNode.FormerAdvertisingAttributionReportEndpoint, true, ApplicationMetadataConfigNode.DefaultAdvertisingAttributionReportEndpoint)]
    [InlineData("https://own.example/report", false, "https://own.example/report")]
    public void Upgrading_the_node_replaces_only_the_former_endpoint(string endpoint, bool upgraded, string after)
    {
        var node = new ApplicationMetadataConfigNode { advertisingAttributionReportEndpoint = endpoint };
        Assert.Equal(upgraded, node.UpgradeVersion());
        Assert.Equal(after, node.advertisingAttributionReportEndpoint);
    }
}
