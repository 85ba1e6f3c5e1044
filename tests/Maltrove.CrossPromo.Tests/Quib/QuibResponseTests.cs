/*
 * Checks what the source does with an answer it has received, and the exact text of the bodies it
 * sends. Most tests pick a prepared answer by name through StartAndAnswer, let the world run the
 * exchange with the local server, and read the controllers and the log. The fuzz test needs no
 * world: it calls ProcessQueueAnswer itself and records each handover in a CountingController. The
 * remaining tests compare serialized payloads and service addresses with fixed strings.
 */
using Gloamery.Tools.QuibServer;
using Maltrove.CrossPromo.Quib;
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests.Quib;

/// <summary>What the source makes of the queue answer, and the exact bodies it sends.</summary>
public sealed class QuibResponseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own world
    /// and Dispose ends it.
    /// </summary>
    private readonly HouseAdsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The order matters: consent and answer are set before Start, since a denied consent lets the
    /// query leave without waiting for a decision. The string is the name of a prepared answer such
    /// as "empty-arrays", not JSON. On return the queue exchange has been pumped.
    /// </summary>
    private void StartAndAnswer(string body)
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.Server.Scenario.QueueBody = body;
        world.Start();
        world.PumpQueueExchange();
    }

    /// <summary>
    /// Goes past the controller interface to the queue of the "default" placement, so that tests
    /// can count and inspect entries that IsAvailable only sums up as a bool.
    /// </summary>
    private AdQueue Queue(AdUnit unit) => ((AdUnitControllerBase)world.Controller(unit)).placementQueues["default"];

    [Fact]
    public void An_empty_banner_array_is_warned_and_the_other_units_are_handed_over()
    {
        StartAndAnswer("empty-banners");
        Assert.Contains("[quib] Response for banners was successful, but the queue is empty!", world.Warnings);
        Assert.False(world.Controller(AdUnit.Banner).IsAvailable);
        // An empty array must cost only its own unit: the three squares and the rewarded ad still
        // arrive after the banner warning.
        Assert.Equal(3, Queue(AdUnit.EmbeddedSquare).queue.Count);
        Assert.True(world.Controller(AdUnit.Rewarded).IsAvailable);
    }

    [Fact]
    public void All_arrays_empty_give_the_four_warnings()
    {
        StartAndAnswer("empty-arrays");
        // The range cuts the unit's name out of each warning, from behind the fixed prefix up to "
        // was". Comparing the whole sequence also pins the order in which the units are processed.
        Assert.Equal(
            ["banners", "embedded squares", "interstitials", "rewarded"],
            world.Warnings.Where(w => w.EndsWith("was successful, but the queue is empty!", StringComparison.Ordinal)).Select(w => w["[quib] Response for ".Length..w.IndexOf(" was", StringComparison.Ordinal)]));
    }

    /// <summary>
    /// Units are handed over one after another, with no rollback. The banner is already with its
    /// controller when the missing "assets" raises the error, and the square and the interstitial
    /// then get nothing.
    /// </summary>
    [Fact]
    public void A_creative_without_assets_ends_the_processing_and_the_units_handed_over_before_it_stay()
    {
        StartAndAnswer("no-assets");
        Assert.True(world.Controller(AdUnit.Banner).IsAvailable);
        Assert.False(world.Controller(AdUnit.EmbeddedSquare).IsAvailable);
        Assert.False(world.Controller(AdUnit.Interstitial).IsAvailable);
        Assert.Single(world.Errors, e => e.StartsWith("[quib] Exception during communication with server.\n", StringComparison.Ordinal) && e.Contains("\"assets\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("no-ad-units")]
    [InlineData("array")]
    [InlineData("malformed")]
    public void An_unusable_answer_is_one_communication_error_and_nothing_is_handed_over(string body)
    {
        StartAndAnswer(body);
        Assert.Single(world.Errors, e => e.StartsWith("[quib] Exception during communication with server.", StringComparison.Ordinal));
        Assert.All(Enum.GetValues<AdUnit>(), u => Assert.False(world.Controller(u).IsAvailable));
        // An answer that arrived but can't be used is not asked for again: the count stays at one
        // request.
        Assert.Equal(1, world.Count("/api/queue"));

        // A list at the top is no record of another app: it is the communication error alone.
        Assert.DoesNotContain(world.Warnings, w => w.Contains("different app id", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_for_another_app_is_warned_and_still_used()
    {
        StartAndAnswer("other-app");
        Assert.Contains("[quib] Queue response has a different app id than queried!. Queried: `com.gloamery.game` Got: `com.example.another.app`", world.Warnings);
        Assert.True(world.Controller(AdUnit.Banner).IsAvailable);
    }

    [Fact]
    public void Each_unit_maps_the_wire_fields_into_its_entries()
    {
        StartAndAnswer("normal");
        var b = world.Server.BaseUrl;
        // The picked entries differ on purpose in what they carry: the banner has a host page and
        // an impression address but no alternative click, the square has it the other way round.
        // An empty string in a row means the entry must hold an empty string and not null.
        var banner = Queue(AdUnit.Banner).queue[0];
        var square = Queue(AdUnit.EmbeddedSquare).queue[2];
        var interstitial = Queue(AdUnit.Interstitial).queue[1];
        var rewarded = Queue(AdUnit.Rewarded).queue[0];
        var table = new (AdData Creative, string Id, string Host, string Content, string Impression, string Click, string Alternative, string Type)[]
        {
            (banner, "com.gloamery.demo.lanternwalk", b + "/cdn/host/banner.html", b + "/cdn/banners/lanternwalk_320x50.png", b + "/imp/1", b + "/click/1", "", "game"),
            (square, "com.gloamery.demo.cellarcats", "", b + "/cdn/videos/cellarcats.mp4", "", b + "/click/5", b + "/alt/5", "app"),
            (interstitial, "com.gloamery.demo.cellarcats", b + "/cdn/host/fullscreen.html", b + "/cdn/videos/cellarcats.mp4", b + "/imp/7", b + "/click/7", "", "app"),
            (rewarded, "com.gloamery.demo.lanternwalk", b + "/cdn/host/fullscreen.html", b + "/cdn/videos/lanternwalk.mp4", "", b + "/click/8", "", "game"),
        };
        foreach (var row in table)
        {
            Assert.Equal(row.Id, row.Creative.internalIdentifier);
            Assert.Equal(row.Host, row.Creative.remoteHostAssetUrl);
            Assert.Equal(row.Content, row.Creative.remoteContentAssetUrl);
            // The content address serves twice: creationId must equal it, so entries with the same
            // content address share a creationId.
            Assert.Equal(row.Content, row.Creative.creationId);
            Assert.Equal(row.Impression, row.Creative.impressionUrl);
            Assert.Equal(row.Click, row.Creative.clickUrl);
            Assert.Equal(row.Alternative, row.Creative.alternativeClickUrl);
            Assert.Equal(row.Type, row.Creative.mediaType);
            Assert.Equal(string.Empty, row.Creative.appStoreProductPageId);
        }

        Assert.Equal("Lantern Walk", banner.name);
        Assert.Equal(["default"], ((AdUnitControllerBase)world.Controller(AdUnit.Banner)).placementQueues.Keys);
    }

    /// <summary>
    /// The comparison is on whole strings, so member order, member names and a null that is written
    /// out are all part of the contract. A renamed or reordered payload field shows up here even
    /// where a JSON reader would not care.
    /// </summary>
    [Fact]
    public void The_queue_and_event_bodies_are_the_serializer_texts()
    {
        var queue = new QueuePayload
        {
            idfa = "00000000-0000-0000-0000-000000000000",
            appId = "com.gloamery.game",
            regionCode = "DE",
            deviceLanguage = "de",
            adUnits = ["banner", "video", "interstitial", "rewarded"],
        };
        Assert.Equal(
            "{\"idfa\":\"00000000-0000-0000-0000-000000000000\",\"idfv\":null,\"app_id\":\"com.gloamery.game\",\"device_region\":\"DE\",\"device_language\":\"de\",\"ad_units\":[\"banner\",\"video\",\"interstitial\",\"rewarded\"]}",
            Json.SerializeToString(queue));

        // The event type is not set here, yet "display" is expected, so it comes from the
        // payload's own default. Names differ between the sides: adUnitType is written as
        // placement_name and clickTrackingUrl as url.
        var display = new EventPayload
        {
            idfa = "00000000-0000-0000-0000-000000000000",
            appId = "com.gloamery.game",
            adUnitType = "default",
            promotedAppName = "Moon Moths",
            promotedAppId = "com.gloamery.demo.moonmoths",
            promotedAppType = "game",
            clickTrackingUrl = "http://127.0.0.1:1/click/4",
            assetUrl = "http://127.0.0.1:1/cdn/videos/moonmoths.mp4",
        };
        Assert.Equal(
            "{\"event_type\":\"display\",\"placement_name\":\"default\",\"promoted_app_name\":\"Moon Moths\",\"promoted_app_id\":\"com.gloamery.demo.moonmoths\",\"promoted_app_type\":\"game\",\"url\":\"http://127.0.0.1:1/click/4\",\"asset\":\"http://127.0.0.1:1/cdn/videos/moonmoths.mp4\",\"tracking_idfa\":\"00000000-0000-0000-0000-000000000000\",\"tracking_idfv\":null,\"app_id\":\"com.gloamery.game\"}",
            Json.SerializeToString(display));
    }

    [Fact]
    public void The_server_address_keeps_its_host_and_loses_its_path()
    {
        // The path "/v2/base" is replaced, not extended, while scheme and port 8443 stay.
        Assert.Equal("https://quib.test:8443/api/queue", QuibWaterfallSource.ServiceUri("https://quib.test:8443/v2/base", "api/queue"));
        Assert.Equal("http://127.0.0.1:5075/api/event", QuibWaterfallSource.ServiceUri("http://127.0.0.1:5075", "api/event"));
        var node = new QuibConfigNode { serviceUrl = QuibConfigNode.FormerServiceUrl };
        // The return value tells whether the node was changed. The first call swaps the former
        // address for the default one; the second finds nothing to do and returns false.
        Assert.True(node.UpgradeVersion());
        Assert.Equal(QuibConfigNode.DefaultServiceUrl, node.serviceUrl);
        Assert.False(node.UpgradeVersion());
    }

    /// <summary>
    /// Nothing is caught in the loop, so an exception that leaves ProcessQueueAnswer fails the
    /// test.
    /// </summary>
    [Fact]
    public void A_fuzz_pass_over_queue_answers_never_escapes_and_hands_each_unit_over_whole_or_not_at_all()
    {
        var valid = QueueAnswer.Build("{\"app_id\":\"com.gloamery.game\",\"ad_units\":[\"banner\",\"video\",\"interstitial\",\"rewarded\"]}", "http://127.0.0.1:1", "normal");
        // The fixed seed repeats the same cases on each run, so a failure can be reproduced.
        var random = new Random(11);
        // Hand-written cases put a wrong type at each level in turn: the top, ad_units, a unit's
        // array, a creative, its assets. The last two test size, with 5000 creatives and 300
        // nested lists.
        var cases = new List<string> { "", "null", "{}", "[]", "{\"ad_units\":[]}", "{\"ad_units\":{\"banner\":{}}}", "{\"ad_units\":{\"video\":[null,1,\"x\"]}}",
            "{\"ad_units\":{\"banner\":[{\"assets\":\"standard\"}]}}", "{\"ad_units\":{\"banner\":[{\"assets\":{\"standard\":[1,2]}}]}}",
            "{\"app\":5,\"ad_units\":{\"rewarded\":[{\"app_id\":{\"a\":1},\"assets\":{\"html\":true,\"video\":null}}]}}",
            "{\"ad_units\":{\"video\":[" + string.Join(",", Enumerable.Repeat("{\"app_id\":\"x\",\"assets\":{\"video\":\"http://h/v.mp4\"}}", 5000)) + "]}}",
            new string('[', 300) + new string(']', 300) };
        for (var i = 0; i < 300; i++)
        {
            // Next excludes its upper bound, so the cut is between 0 and Length - 1 characters and
            // the prefix is always shorter than the valid answer. With the altered copy below,
            // each round adds two cases, 600 in all.
            cases.Add(valid[..random.Next(valid.Length)]);
            var chars = valid.ToCharArray();
            // One character is overwritten by one of eleven, most of them JSON syntax. The 11 must
            // match the length of that string. The result may still be valid JSON, so the loop
            // demands no particular outcome for it.
            chars[random.Next(chars.Length)] = "{}[]\",:0an\\"[random.Next(11)];
            cases.Add(new string(chars));
        }

        foreach (var text in cases)
        {
            var counts = new Dictionary<AdUnit, List<int>>();
            var source = new QuibWaterfallSource { appId = "com.gloamery.game" };
            source.GetAdController = unit => new CountingController(unit, counts);
            source.ProcessQueueAnswer(new QuibConfigNode(), text);
            // A unit that was handed over has exactly one count. Two handovers from one answer
            // would give its list two items and fail; a unit left out has no key and is not looked
            // at.
            Assert.All(counts, c => Assert.Single(c.Value));
            // A strict prefix is an unfinished document, so no unit may come out of it, not even
            // one whose array was complete. This holds only if the whole text is parsed before the
            // first handover.
            if (text.Length < valid.Length && valid.StartsWith(text, StringComparison.Ordinal))
            {
                Assert.Empty(counts);
            }
        }

        // The undamaged answer must reach the controllers with its full sizes. Otherwise the loop
        // above could pass with a source that hands nothing over.
        var full = new Dictionary<AdUnit, List<int>>();
        new QuibWaterfallSource { appId = "com.gloamery.game", GetAdController = unit => new CountingController(unit, full) }.ProcessQueueAnswer(new QuibConfigNode(), valid);
        Assert.Equal([2, 3, 2, 1], new[] { AdUnit.Banner, AdUnit.EmbeddedSquare, AdUnit.Interstitial, AdUnit.Rewarded }.Select(u => full[u].Single()));
    }

    /// <summary>
    /// Records the size of each handover by unit. The lambdas create a new controller on each
    /// request, so the record lives in the dictionary passed in and not in the controller.
    /// </summary>
    private sealed class CountingController(AdUnit unit, Dictionary<AdUnit, List<int>> counts) : IAdUnitController
    {
        public bool IsAvailable => counts.ContainsKey(unit);

        public void Initialize()
        {
        }

        public void Deinitialize()
        {
        }

        public IAd? GetAdForPlacement(string placement) => null;

        public void SetWaterfallsData(List<WaterfallEntry> entries)
        {
            // Later calls append and do not overwrite, which is what makes a second handover
            // visible to the Assert.Single check.
            if (!counts.TryGetValue(unit, out var list))
            {
                counts[unit] = list = [];
            }

            list.Add(entries.Count);
        }

        public bool IsAdAvailableForPlacement(string placement) => false;

        public void AdvanceQueue(string placement)
        {
        }
    }
}
