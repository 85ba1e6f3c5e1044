/*
 * Builds JSON texts in memory from constants and loop counters, with no file, clock or random
 * input, so a document's text depends on its name alone. Get maps a name to a builder and its size
 * argument, and MaltroveJsonBenchmarks.Setup parses the result with the three libraries. The text
 * must stay valid JSON, and its numbers must keep the same spelling in each parser, because Setup
 * compares the text lengths that the framework's walk and System.Text.Json's walk read.
 */
using System.Globalization;
using System.Text;

namespace Gloamery.Benchmarks;

/// <summary>The three documents the framework JSON is measured on, built the same way every run.</summary>
public static class MaltroveJsonDocuments
{
    /// <summary>
    /// The names must match the Params of MaltroveJsonBenchmarks.Document, as any other name
    /// throws. Nothing is cached: each call builds the string again, so callers should keep it
    /// outside the code they measure.
    /// </summary>
    public static string Get(string name) => name switch
    {
        "config-2KB" => Config(),
        "queue-40KB" => Queue(60),
        "records-1MB" => Records(1024 * 1024),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Unknown document."),
    };

    // A framework configuration: a handful of nodes with settings, lists and nested groups.
    private static string Config()
    {
        // The appended pieces form one root object. Each piece but the last ends in the comma that
        // separates it from the next group, and the last one closes the root, so a group added at
        // the end must move that brace.
        var b = new StringBuilder();
        b.Append("{\"diagnostics\":{\"throwExceptions\":false},");
        b.Append("\"servicesFacade\":{\"initializeCoreAutomatically\":true,\"servicesConfig\":{\"assetsServiceType\":\"Maltrove.Assets.AssetsService\",\"advertsServiceType\":\"\",\"audioServiceType\":\"\",\"dataServiceType\":\"\",\"localizationServiceType\":\"\",\"loggerConfiguratorServiceType\":\"Maltrove.FilteredLoggerConfigurator.LoggerConfiguratorService\"}},");
        b.Append("\"logger\":{\"releaseBuildFilterSettings\":{\"outputType\":\"Maltrove.FilteredLogger.Output.EngineOutput\",\"typeFilter\":6,\"autogenerateCategories\":true},");
        b.Append("\"devBuildFilterSettings\":{\"outputType\":\"Maltrove.FilteredLogger.Output.EngineOutput\",\"typeFilter\":2147483647,\"autogenerateCategories\":true},");
        b.Append("\"customCategories\":[{\"category\":\"Maltrove.Assets\",\"logTypeFilter\":6,\"minimumPriority\":0},{\"category\":\"Maltrove.CrossPromo\",\"logTypeFilter\":7,\"minimumPriority\":2}]},");
        b.Append("\"consent\":{\"storeType\":\"Maltrove.Privacy.PlayerPrefsConsentStore\",\"viewType\":\"Maltrove.Privacy.DefaultConsentView\",\"consentTypes\":[1,2,4,16],\"privacyPolicyUrl\":\"https://example.org/privacy\",\"termsUrl\":\"https://example.org/terms\"},");
        b.Append("\"CrossPromo\":{\"enabled\":true,\"placements\":[\"interstitial\",\"rewarded\",\"banner\",\"square\"],\"prefetchCount\":3,\"cacheDays\":7.5,\"retry\":{\"count\":3,\"delaySeconds\":3}},");
        b.Append("\"CrossPromo.Quib\":{\"serviceUrl\":\"https://quib.example.org/api/queue\",\"appKey\":\"settings:quib_app_key\",\"timeoutSeconds\":15,\"version\":2},");
        b.Append("\"core_applicationMetadata\":{\"version\":3,\"storeIds\":{\"google\":\"com.example.gloamery\",\"apple\":\"000000000\"},\"supportEmail\":\"support@example.org\"},");
        b.Append("\"CoreAssets\":{\"bundlesFolder\":\"AssetBundles\",\"tempFolder\":\"Temp\",\"maxParallelDownloads\":4,\"variants\":[{\"name\":\"hd\",\"scale\":2},{\"name\":\"sd\",\"scale\":1}]}}");
        return b.ToString();
    }

    // A cross-promotion queue answer: creatives with texts, addresses, sizes and tracking lists.
    private static string Queue(int creatives)
    {
        // Opens the root object and the queue array, which stay open until the return. Zero
        // creatives would still give valid JSON with an empty queue.
        var b = new StringBuilder("{\"status\":\"ok\",\"ttl\":3600,\"queue\":[");
        for (int i = 0; i < creatives; i++)
        {
            // The comma goes before each creative except the first, since JSON allows none after
            // the last element.
            if (i > 0)
            {
                b.Append(',');
            }

            string n = i.ToString(CultureInfo.InvariantCulture);
            // For i = 1 this gives campaignId 1001, type image, weight 0.10 and rewarded false; i
            // = 0 gives video, 0.05 and true. The invariant culture keeps a point in the weight
            // where a decimal comma would break the JSON. The title holds escaped quotes the
            // parsers must unescape, while the accented letters stand in the text as themselves,
            // and {placement} is plain text.
            b.Append("{\"id\":\"cr-").Append(n).Append("-a1b2c3\",\"campaignId\":").Append(1000 + i)
                .Append(",\"appName\":\"Haunted Harbour ").Append(n).Append("\",\"appId\":\"com.example.game").Append(n)
                .Append("\",\"type\":\"").Append(i % 3 == 0 ? "video" : "image").Append("\",\"orientation\":\"portrait\",")
                .Append("\"title\":\"Solve the mystery \\\"tonight\\\"\",\"description\":\"A \u00e9l\u00e9gant puzzle of lights and shadows, with forty levels.\",")
                .Append("\"imageUrl\":\"https://cdn.example.org/creatives/").Append(n).Append("/portrait_1080x1920.jpg\",")
                .Append("\"videoUrl\":\"https://cdn.example.org/creatives/").Append(n).Append("/clip.mp4\",")
                .Append("\"clickUrl\":\"https://track.example.org/click?c=").Append(n).Append("&s=gloamery&p={placement}\",")
                .Append("\"impressionUrls\":[\"https://track.example.org/imp?c=").Append(n).Append("\",\"https://partner.example.org/i/").Append(n).Append("\"],")
                .Append("\"width\":1080,\"height\":1920,\"weight\":").Append((0.05 * (i + 1)).ToString("0.00", CultureInfo.InvariantCulture))
                .Append(",\"frequencyCap\":3,\"closeDelay\":5.5,\"rewarded\":").Append(i % 2 == 0 ? "true" : "false").Append('}');
        }

        return b.Append("]}").ToString();
    }

    // A plain array of small records, about the given size.
    private static string Records(int approximateBytes)
    {
        // The spare 256 characters leave room for the last record, which may start just below the
        // limit, and for the closing bracket.
        var b = new StringBuilder(approximateBytes + 256);
        b.Append('[');
        // The length is tested before a record is added, so the text passes the limit by less than
        // one record and its closing bracket. It counts characters, which equal UTF-8 bytes here
        // because the records are plain ASCII.
        for (int i = 0; b.Length < approximateBytes; i++)
        {
            if (i > 0)
            {
                b.Append(',');
            }

            // For i = 3 the record has score 3.75, active false and tag b3; for i = 4 the score is
            // written as 5, without decimals. The tag's digit repeats every ten records.
            string n = i.ToString(CultureInfo.InvariantCulture);
            b.Append("{\"id\":").Append(n).Append(",\"name\":\"record ").Append(n).Append("\",\"score\":")
                .Append((i * 1.25).ToString(CultureInfo.InvariantCulture)).Append(",\"active\":").Append(i % 2 == 0 ? "true" : "false")
                .Append(",\"tags\":[\"a\",\"b").Append(i % 10).Append("\"],\"parent\":null}");
        }

        return b.Append(']').ToString();
    }
}
