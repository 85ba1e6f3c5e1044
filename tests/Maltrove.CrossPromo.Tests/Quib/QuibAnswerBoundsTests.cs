/*
 * Checks the limits on what is taken from a queue answer, how unusable answers are logged, and
 * which locale codes the request carries. Some tests run the started service against the local
 * server with a scenario and lowered limits; others call QuibQueueAnswer.Read or a
 * QuibWaterfallSource directly with text made here. ThreadSink and ThreadController note the
 * thread they are called on, which shows where an answer is read and where it is handed over.
 * Limits and scenarios are set before Start, ahead of the queue request.
 */
using System.Globalization;
using Maltrove.CrossPromo.Quib;
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests.Quib;

/// <summary>Queue answers too large or too long, answers that are not records, and what the request says about the device.</summary>
public sealed class QuibAnswerBoundsTests : IDisposable
{
    private readonly HouseAdsWorld world = new();

    public QuibAnswerBoundsTests() => FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The cast to the base class gives access to the queues by placement; these tests look only at
    /// "default".
    /// </summary>
    private AdQueue Queue(AdUnit unit) => ((AdUnitControllerBase)world.Controller(unit)).placementQueues["default"];

    [Fact]
    public void A_long_queue_keeps_the_first_creatives_of_each_unit_and_says_how_many_it_dropped()
    {
        world.Server.Scenario.QueueBody = "huge";
        world.Server.Scenario.HugeCopies = 40;
        world.Exchange.MaxCreativesPerUnit = 7;
        world.Start();
        world.PumpQueueExchange();

        Assert.All(Enum.GetValues<AdUnit>(), u => Assert.Equal(7, Queue(u).queue.Count));
        // The kept creatives are the first in the answer's own order, so indexes 0 and 2 still
        // hold what the server listed there.
        Assert.Equal("com.gloamery.demo.lanternwalk", Queue(AdUnit.EmbeddedSquare).queue[0].internalIdentifier);
        Assert.Equal("com.gloamery.demo.cellarcats", Queue(AdUnit.EmbeddedSquare).queue[2].internalIdentifier);
        // The warning gives the full count before the cut: 40 copies of three squares make 120,
        // and 40 copies of two banners make 80.
        Assert.Contains("[quib] The queue for embedded squares holds 120 creatives; only the first 7 are kept.", world.Warnings);
        Assert.Contains("[quib] The queue for banners holds 80 creatives; only the first 7 are kept.", world.Warnings);
    }

    [Fact]
    public void Only_the_creatives_kept_are_built_into_records()
    {
        // Each creative's name is an object where text belongs: the framework logs one line for
        // every creative it builds a record of, so the lines count the records built.
        var text = LongAnswer(40, "{\"app_name\": {\"not\": \"text\"}, \"app_id\": \"app\", \"assets\": {\"video\": \"v.mp4\", \"html\": \"h.html\", \"standard\": \"b.png\"}}");
        var lines = new ThreadSink();
        Gloamery.Engine.EngineLog.AddSink(lines);
        QuibQueueAnswer answer;
        try
        {
            answer = QuibQueueAnswer.Read(new QuibConfigNode(), text, ipad: false, maxPerUnit: 7);
        }
        finally
        {
            // The log's sinks are shared by the whole process, so this one must come off even when
            // reading throws, or it would go on collecting.
            Gloamery.Engine.EngineLog.RemoveSink(lines);
        }

        // 40 creatives listed less 7 kept leaves 33 dropped in each unit.
        Assert.All(answer.Units, u => Assert.Equal((7, 33), (u.Entries.Count, u.Dropped)));
        var here = Environment.CurrentManagedThreadId;
        // Four units with 7 kept creatives give 28 lines; building a record of every creative
        // would give 160. Lines from other threads are left out, since tests running beside this
        // one may log the same text.
        Assert.Equal(4 * 7, lines.Seen.Count(l => l.Thread == here && l.Message.StartsWith("Json deserialization can't create an object of type 'System.String'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reading_a_long_answer_costs_its_parse_and_the_kept_records_only()
    {
        // 10,000 creatives, about 3.2 MB: converting every one took 101 MB. Keeping 100 of each unit
        // now builds 400 records (about 4 MB) beside the parse (about 1.5 bytes per byte of text).
        var text = LongAnswer(2500, "{\"app_id\": \"com.gloamery.demo.app\", \"app_name\": \"App\", \"impression_url\": \"https://quib.test/imp/1\", \"click_url\": \"https://quib.test/click/1\", \"media_type\": \"game\", \"assets\": {\"standard\": \"https://cdn.test/b1.png\", \"ipad\": \"https://cdn.test/i1.png\", \"video\": \"https://cdn.test/v1.mp4\", \"html\": \"https://cdn.test/h.html\"}}");
        // Counts this thread's allocations only, so parallel tests don't disturb it. The text is
        // built before the first reading and is not part of the cost.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var answer = QuibQueueAnswer.Read(new QuibConfigNode(), text, ipad: false, maxPerUnit: 100);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Checks that the text really has the size the memory limit was chosen for; a much shorter
        // one would pass without showing anything.
        Assert.InRange(text.Length, 3_000_000, 4L * 1024 * 1024);
        Assert.All(answer.Units, u => Assert.Equal(100, u.Entries.Count));
        // The limit lies well above the parse and the kept records together, and below a third of
        // what converting every creative took.
        Assert.True(allocated < 32L * 1024 * 1024, $"reading allocated {allocated / 1024 / 1024} MB");
    }

    [Fact]
    public void An_answer_over_the_size_limit_is_not_read_nor_asked_again()
    {
        world.Server.Scenario.QueueBody = "huge";
        world.Server.Scenario.HugeCopies = 200;
        world.Exchange.MaxAnswerBytes = 20_000;
        world.Start();
        world.PumpQueueExchange();

        Assert.Contains(world.Errors, e => e.StartsWith("[quib] The queue answer is larger than 20000 bytes", StringComparison.Ordinal));
        // One request only: an answer that is too large counts as final and is not retried.
        Assert.Equal(1, world.Count("/api/queue"));
        Assert.All(Enum.GetValues<AdUnit>(), u => Assert.False(world.Controller(u).IsAvailable));
    }

    [Fact]
    public void The_answer_is_read_away_from_the_main_thread_and_handed_over_on_it()
    {
        // The dispatch to the main thread is set up before the start, and the thread running this
        // test is the one taken as main.
        world.WithMainThreadDispatch().Start();
        var main = Environment.CurrentManagedThreadId;
        var threads = new ThreadSink();
        Gloamery.Engine.EngineLog.AddSink(threads);
        var handedOver = new List<int>();
        var source = new QuibWaterfallSource { appId = "com.gloamery.game", GetAdController = unit => new ThreadController(handedOver) };

        // The wrong-typed "app" makes the reader log while it reads, which shows where it reads.
        var text = "{\"app\": {\"x\": 1}, \"ad_units\": {\"video\": [{\"app_id\": \"a\", \"assets\": {\"video\": \"http://127.0.0.1:1/v.mp4\"}}]}}";
        var response = new Gloamery.Engine.Net.HttpResponse { StatusCode = 200, Body = System.Text.Encoding.UTF8.GetBytes(text) };
        var reading = MainThreadFlow.Run(() => source.ProcessQueueAnswerAsync(new QuibConfigNode(), response));
        world.Pump(() => reading.IsCompleted);

        var read = threads.Seen.FirstOrDefault(s => s.Message.StartsWith("Json deserialization can't create an object", StringComparison.Ordinal));
        Assert.True(read.Message is not null, string.Join(" | ", threads.Seen.Select(x => x.Message)));
        Assert.NotEqual(main, read.Thread);
        // The single entry shows two things: the hand-over ran on the main thread, and it happened
        // once, for the one unit the answer lists.
        Assert.Equal([main], handedOver);
    }

    [Fact]
    public void A_long_answer_that_is_no_json_object_is_quoted_only_in_its_first_80_characters()
    {
        // The factory throws, so an attempt to hand anything over would not go unnoticed.
        var source = new QuibWaterfallSource { appId = "com.gloamery.game", GetAdController = _ => throw new InvalidOperationException("nothing to hand over") };
        var page = "<html><body>" + new string('x', 5000) + "</body></html>";

        source.ProcessQueueAnswer(new QuibConfigNode(), page);

        var error = Assert.Single(world.Errors);
        Assert.Contains("not a JSON object: " + page[..80] + "...", error, StringComparison.Ordinal);
        // One character more than the limit must not appear. The opening tags take 12 of the 80
        // characters, so the quote ends after 68 of the x's.
        Assert.DoesNotContain(page[..81], error, StringComparison.Ordinal);
    }

    [Fact]
    public void Server_text_quoted_in_a_parse_error_is_masked()
    {
        var source = new QuibWaterfallSource { appId = "com.gloamery.game", idfa = FakePrivacy.DeviceIdfa, GetAdController = _ => throw new InvalidOperationException("nothing to hand over") };

        // This is valid JSON but an array, so it is refused as not being an object, and the error
        // quotes text that contains the identifier.
        source.ProcessQueueAnswer(new QuibConfigNode(), "[{\"tracking_idfa\":\"" + FakePrivacy.DeviceIdfa + "\"}, \"" + FakePrivacy.DeviceIdfa + "\"]");

        var error = Assert.Single(world.Errors);
        Assert.StartsWith("[quib] Exception during communication with server.", error, StringComparison.Ordinal);
        Assert.Contains("not a JSON object", error, StringComparison.Ordinal);
        Assert.Contains(QuibLogMask.Masked, error, StringComparison.Ordinal);
        Assert.DoesNotContain(FakePrivacy.DeviceIdfa, error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The last row is the invariant culture, which has no real region or language: the codes
    /// become "US" and "en", and the two calls together log one warning.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "FR", "fr", false)]
    [InlineData("de-AT", "AT", "de", false)]
    [InlineData("", "US", "en", true)]
    public void The_request_names_the_region_and_language_by_two_letter_codes(string culture, string region, string language, bool warned)
    {
        var info = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        // A RegionInfo can't be made from the invariant culture's empty name, so that row takes
        // its region from RegionFor.
        var regionInfo = culture.Length == 0 ? RegionFor(CultureInfo.InvariantCulture) : new RegionInfo(culture);

        Assert.Equal((region, language), (QuibLocale.RegionCode(regionInfo), QuibLocale.LanguageCode(info)));
        Assert.Equal(warned ? 1 : 0, world.Warnings.Count(w => w.StartsWith("[quib] The device locale has no two-letter", StringComparison.Ordinal)));
    }

    [Fact]
    public void Under_the_invariant_culture_the_queue_request_sends_real_codes()
    {
        // The framework's locale is not read here, so the invariant culture stands for the device's.
        world.Start();
        world.PumpQueueExchange();

        var body = world.Server.RequestsTo("/api/queue").Single().Body;
        Assert.Contains("\"device_language\":\"en\"", body, StringComparison.Ordinal);
        Assert.DoesNotContain("\"IV\"", body, StringComparison.Ordinal);
    }

    /// <summary>An answer whose four units each list <paramref name="perUnit"/> copies of <paramref name="creative"/>.</summary>
    private static string LongAnswer(int perUnit, string creative)
    {
        var list = "[" + string.Join(",", Enumerable.Repeat(creative, perUnit)) + "]";
        // All four units share the same list, so an answer holds four times perUnit creatives:
        // 2500 gives 10,000.
        return $"{{\"app\": \"com.gloamery.game\", \"ad_units\": {{\"banner\": {list}, \"video\": {list}, \"interstitial\": {list}, \"rewarded\": {list}}}}}";
    }

    // What the invariant culture gives as its region: "IV", as a C locale's process does.
    private static RegionInfo RegionFor(CultureInfo invariant)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = invariant;
        try
        {
            return RegionInfo.CurrentRegion;
        }
        finally
        {
            // Put back even on failure, because the culture belongs to the thread and would carry
            // over into whatever runs on it next.
            CultureInfo.CurrentCulture = previous;
        }
    }

    private sealed class ThreadSink : Gloamery.Engine.IEngineLogSink
    {
        /// <summary>
        /// A concurrent queue, since lines can be logged from several threads at once.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<(int Thread, string Message)> Seen { get; } = new();

        /// <summary>
        /// The id is taken inside the call, so it names the thread that delivers the line.
        /// </summary>
        public void Write(Gloamery.Engine.LogLevel level, string message) => Seen.Enqueue((Environment.CurrentManagedThreadId, message));
    }

    /// <summary>
    /// Stands in for an ad unit's controller and notes only the thread that hands it entries; its
    /// other members do nothing or report no ad. The list comes from the test, so all instances
    /// made by one source write to the same one.
    /// </summary>
    private sealed class ThreadController(List<int> handedOver) : IAdUnitController
    {
        public bool IsAvailable => false;

        public void Initialize()
        {
        }

        public void Deinitialize()
        {
        }

        public IAd? GetAdForPlacement(string placement) => null;

        public void SetWaterfallsData(List<WaterfallEntry> entries) => handedOver.Add(Environment.CurrentManagedThreadId);

        public bool IsAdAvailableForPlacement(string placement) => false;

        public void AdvanceQueue(string placement)
        {
        }
    }
}
