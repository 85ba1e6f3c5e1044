/*
 * Follows configuration from text to behaviour: PropertyList parses the list, BLSDK serves its
 * entries as local parameters, remote values override them, and mechanisms and reporters act on
 * the result. The parser and country conversion tests call static methods directly. The others
 * build an SdkWorld with changed entries and call StartBLSDK before reading anything;
 * w.Remote.Succeed then plays a finished remote load, which replaces the values of the load before
 * it.
 */
using System.Globalization;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

public sealed class LocalParameterTests
{
    /// <summary>
    /// Text keeps its case and its spaces, while a true element becomes "True", the .NET spelling
    /// of the boolean. Entities and CDATA are resolved, and a CR LF pair inside a string reads as a
    /// single LF. A DOCTYPE with a system identifier is accepted and leaves the value as it is.
    /// </summary>
    [Theory]
    [InlineData("<plist><dict><key>a</key><string>TRUE</string></dict></plist>", "TRUE")]
    [InlineData("<plist><dict><key>a</key><integer>-12</integer></dict></plist>", "-12")]
    [InlineData("<plist><dict><key>a</key><real>2.5</real></dict></plist>", "2.5")]
    [InlineData("<plist><dict><key>a</key><true/></dict></plist>", "True")]
    [InlineData("<plist><dict><key>a</key><string> spaced </string></dict></plist>", " spaced ")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE plist SYSTEM \"file:///etc/passwd\"><plist><dict><key>a</key><string>x</string></dict></plist>", "x")]
    [InlineData("<plist version=\"1.0\"><dict><key>a</key><string>a &amp; b &lt;&#233;&#x20AC;&gt;</string></dict></plist>", "a & b <é€>")]
    [InlineData("<plist>\r\n<dict>\n  <!-- a <note> -->\n  <key>a</key>\n  <string><![CDATA[<x&y>]]></string>\n</dict>\n</plist>\n<!-- end -->\n", "<x&y>")]
    [InlineData("<plist><dict><key>a</key><string/></dict></plist>", "")]
    [InlineData("<plist><dict><key>a</key><string>two\r\nlines</string></dict></plist>", "two\nlines")]
    public void Values_read_as_their_text(string plist, string expected)
    {
        var root = Assert.IsType<Dictionary<string, object?>>(PropertyList.Parse(plist));
        Assert.Equal(expected, PropertyList.TextOf(root["a"]));
    }

    /// <summary>
    /// Broken XML and well-formed XML of the wrong shape, such as a key without a value or a
    /// repeated key, must end in the same exception, so that callers have one type to catch.
    /// Assert.Throws matches the exact type, so even a derived exception would fail here.
    /// </summary>
    [Theory]
    [InlineData("not xml")]
    [InlineData("<dict></dict>")]
    [InlineData("<plist><dict><key>a</key></dict></plist>")]
    [InlineData("<plist><dict><key>a</key><string>1</string><key>a</key><string>2</string></dict></plist>")]
    [InlineData("<plist><dict><key>a</key><integer>x</integer></dict></plist>")]
    [InlineData("<plist><dict><string>x</string></dict></plist>")]
    [InlineData("<plist><dict/><dict/></plist>")]
    [InlineData("<!DOCTYPE plist [<!ENTITY e \"boom\">]><plist><dict><key>a</key><string>&e;</string></dict></plist>")]
    [InlineData("<plist><dict/></plist><plist><dict/></plist>")]
    [InlineData("<plist><dict/></plist>trailing")]
    [InlineData("<plist><dict/></plist><!-- note --><dict/>")]
    [InlineData("<plist><dict><key>a</key><string>x</str></dict></plist>")]
    [InlineData("<plist><dict><key>a</key><string>x")]
    [InlineData("<plist><dict><key>a</key><string>&bogus;</string></dict></plist>")]
    [InlineData("<plist><dict>stray<key>a</key><string>x</string></dict></plist>")]
    [InlineData("<plist><dict><key>a</key><string><b/></string></dict></plist>")]
    [InlineData("<plist version=1.0><dict/></plist>")]
    [InlineData("<plist><dict><key>a</key><string>x</string><!-- open </dict></plist>")]
    public void Malformed_lists_are_refused_with_a_format_error(string plist) =>
        Assert.Throws<FormatException>(() => PropertyList.Parse(plist));

    /// <summary>
    /// A stack overflow cannot be caught in .NET and would end the whole test process, so the
    /// parser has to count levels and stop. The rows take the last depth allowed, the first one
    /// refused, and one far beyond.
    /// </summary>
    [Theory]
    [InlineData(PropertyList.MaxNesting, true)]
    [InlineData(PropertyList.MaxNesting + 1, false)]
    [InlineData(30_000, false)]
    public void Lists_nested_past_the_limit_end_in_a_format_error_not_a_stack_overflow(int depth, bool accepted)
    {
        // Only the arrays count towards the limit, not the plist element around them: depth 2
        // gives two nested arrays, and exactly MaxNesting of them still parse.
        var plist = "<plist>" + string.Concat(Enumerable.Repeat("<array>", depth)) + string.Concat(Enumerable.Repeat("</array>", depth)) + "</plist>";
        if (accepted)
        {
            Assert.IsType<List<object?>>(PropertyList.Parse(plist));
        }
        else
        {
            var error = Assert.Throws<FormatException>(() => PropertyList.Parse(plist));
            Assert.Contains($"nested deeper than {PropertyList.MaxNesting} levels", error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A missing text is a normal state and logs nothing; a text that is broken, or whose root is
    /// an array, logs one error. Both read as empty values.
    /// </summary>
    [Theory]
    [InlineData(null, "", 0)]
    [InlineData("<plist><array><string>x</string></array></plist>", "", 1)]
    [InlineData("<plist broken", "", 1)]
    public void Without_a_usable_list_every_local_parameter_is_empty_and_nothing_throws(string? plist, string expected, int errors)
    {
        using var w = new SdkWorld(configurationText: plist ?? string.Empty);
        if (plist is null)
        {
            // The constructor was given an empty text in place of null, so the null source is set
            // here, and before the start, which is when it has to be in place.
            BLSDK.ConfigurationText = () => null;
        }

        BLSDK.StartBLSDK();
        Assert.Equal(expected, BLSDK.GetLocalParameter("appId"));
        Assert.Equal(expected, BLSDK.GetAppId());
        // Two reads have happened by now, so a count of 1 also shows that the error is not logged
        // again for each read.
        Assert.Equal(errors, w.World.Errors.Count(e => e.Contains("AndroidConfiguration", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A null entry leaves the key out of the list. The three reads must share one warning, or a
    /// value read often would flood the log.
    /// </summary>
    [Fact]
    public void A_missing_key_reads_empty_with_one_warning_per_key()
    {
        using var w = new SdkWorld(new Dictionary<string, string?> { ["Facebook_appId"] = null });
        BLSDK.StartBLSDK();
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(string.Empty, BLSDK.GetLocalParameter("Facebook_appId"));
        }

        Assert.Single(w.Warnings, m => m.Contains("'Facebook_appId'", StringComparison.Ordinal));
    }

    [Fact]
    public void Remote_values_win_over_local_ones_and_fall_back_to_them_while_not_loaded()
    {
        using var w = new SdkWorld(new Dictionary<string, string?> { [InterstitialMechanism.IntervalKey] = "3" });
        BLSDK.StartBLSDK();
        Assert.Equal("3", BLSDK.GetParameter(InterstitialMechanism.IntervalKey));
        Assert.Equal(3, BLSDK.Instance!.interstitialMechanism!.cpInterstitialInterval);

        // The remote value wins even though it is no number: the interval becomes -1 and does not
        // fall back to the local 3.
        w.Remote.Succeed((InterstitialMechanism.IntervalKey, "x"));
        Assert.Equal(-1, BLSDK.Instance.interstitialMechanism.cpInterstitialInterval);
        // This load lacks the key, so the earlier "x" is gone and the local 3 counts again.
        w.Remote.Succeed(("OTHER", "1"));
        Assert.Equal(3, BLSDK.Instance.interstitialMechanism.cpInterstitialInterval);
        Assert.Equal("3", BLSDK.GetParameter(InterstitialMechanism.IntervalKey));
        // GetRemoteParameter has no local fallback, unlike GetParameter just above, so a key
        // missing from the load reads as empty.
        Assert.Equal(string.Empty, BLSDK.GetRemoteParameter(InterstitialMechanism.IntervalKey));
    }

    /// <summary>
    /// The flag is a local entry read during the start, so it must be in the list before
    /// StartBLSDK.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    public void The_mid_core_reporter_is_chosen_in_any_letter_case(string flag, bool midCore)
    {
        using var w = new SdkWorld(new Dictionary<string, string?> { ["BL_MidCore"] = flag });
        BLSDK.StartBLSDK();
        Assert.Equal(midCore, ConversionReporter.Instance is MidCoreConversionReporter);
    }

    /// <summary>
    /// Unlike the mid core flag, this one is compared by case: "true" creates nothing. The overlay
    /// appears as a child of the SDK's node once the load has succeeded.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", false)]
    public void The_tester_overlay_needs_the_exact_switch_after_a_remote_load(string flag, bool created)
    {
        using var w = new SdkWorld();
        BLSDK.StartBLSDK();
        w.Remote.Succeed(("TESTER_GUI_ON", flag));
        Assert.Equal(created, BLSDK.Instance!.Node.FindChild("TesterGUI") is not null);
    }

    /// <summary>
    /// Letter case does not matter on the way in, and the result is in capitals. Unknown, empty and
    /// null codes all end as "US", so callers get a usable country and no exception.
    /// </summary>
    [Theory]
    [InlineData("deu", "DE")]
    [InlineData("TJK", "TJ")]
    [InlineData("SCG", "CS")]
    [InlineData("XYZ", "US")]
    [InlineData("", "US")]
    [InlineData(null, "US")]
    public void Three_letter_countries_become_two_letter_codes(string? iso3, string iso2) =>
        Assert.Equal(iso2, DeviceRegionMechanism.ConvertISO3ToISO2(iso3));

    [Fact]
    public void The_country_table_agrees_with_the_iso_standard()
    {
        // Codes unknown to the platform's culture data are skipped below, so this count is what
        // notices an entry added or lost among those.
        Assert.Equal(126, DeviceRegionMechanism.Iso3ToIso2.Count);
        // Some culture names give no region; RegionInfo then throws and the null is filtered out.
        // Several cultures can share a region, as en-US and es-US do, and ToDictionary would throw
        // on the repeated key without the grouping.
        var known = CultureInfo.GetCultures(CultureTypes.SpecificCultures)
            .Select(c => { try { return new RegionInfo(c.Name); } catch (ArgumentException) { return null; } })
            .Where(r => r is not null)
            .GroupBy(r => r!.ThreeLetterISORegionName)
            .ToDictionary(g => g.Key, g => g.First()!.TwoLetterISORegionName);
        // SCG is left out of the comparison; its mapping to CS is pinned by the conversion test
        // above.
        foreach (var (iso3, iso2) in DeviceRegionMechanism.Iso3ToIso2.Where(e => e.Key != "SCG" && known.ContainsKey(e.Key)))
        {
            Assert.True(known[iso3] == iso2, $"{iso3}: {iso2}, the standard says {known[iso3]}");
        }
    }

    /// <summary>
    /// The native side answers with a three-letter code in small letters, so "fra" has to pass
    /// through the conversion to come out as "FR".
    /// </summary>
    [Fact]
    public void The_device_region_comes_from_the_native_utility()
    {
        using var w = new SdkWorld(standIns: new Dictionary<string, string> { ["nativeUtils.country"] = "fra" });
        BLSDK.StartBLSDK();
        Assert.Equal("FR", BLSDK.GetDeviceRegion());
    }
}
