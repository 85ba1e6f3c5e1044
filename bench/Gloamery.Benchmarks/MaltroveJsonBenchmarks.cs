using System.Buffers;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Maltrove;
using Newtonsoft.Json.Linq;

namespace Gloamery.Benchmarks;

/// <summary>
/// Parse and write of the same documents with the framework JSON (property trees),
/// System.Text.Json (<see cref="JsonDocument"/> and <see cref="Utf8JsonWriter"/>) and
/// Newtonsoft.Json (<see cref="JToken"/>). Ratios are against System.Text.Json in each category.
/// "Read" parses and then reads every value, as a caller does: every member's key, every leaf's
/// value (the framework's reader hands a leaf's text, so the other two give a number's text too).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MaltroveJsonBenchmarks
{
    private readonly ArrayBufferWriter<byte> buffer = new(4 * 1024 * 1024);
    private string text = string.Empty;
    private PropertyTree tree = new();
    private JsonDocument document = JsonDocument.Parse("{}");
    private JToken token = new JObject();

    [Params("config-2KB", "queue-40KB", "records-1MB")]
    public string Document { get; set; } = "config-2KB";

    [GlobalSetup]
    public void Setup()
    {
        text = MaltroveJsonDocuments.Get(Document);
        tree = Json.GetPropertyTreeFromJson(text);
        document = JsonDocument.Parse(text);
        token = JToken.Parse(text);
        long framework = JsonWalk.Walk(tree);
        long reference = JsonWalk.Walk(document.RootElement);
        if (framework != reference)
        {
            throw new InvalidOperationException($"The walks read different texts: {framework} against {reference}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => document.Dispose();

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public int ParseSystemTextJson()
    {
        using JsonDocument parsed = JsonDocument.Parse(text);
        return parsed.RootElement.GetArrayLengthOrProperties();
    }

    [Benchmark, BenchmarkCategory("Parse")]
    public int ParseMaltrove() => Json.GetPropertyTreeFromJson(text).Count;

    [Benchmark, BenchmarkCategory("Parse")]
    public int ParseNewtonsoft() => JToken.Parse(text).Count();

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public long ReadSystemTextJson()
    {
        using JsonDocument parsed = JsonDocument.Parse(text);
        return JsonWalk.Walk(parsed.RootElement);
    }

    [Benchmark, BenchmarkCategory("Read")]
    public long ReadMaltrove() => JsonWalk.Walk(Json.GetPropertyTreeFromJson(text));

    [Benchmark, BenchmarkCategory("Read")]
    public long ReadNewtonsoft() => JsonWalk.Walk(JToken.Parse(text));

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public int WriteSystemTextJson()
    {
        buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            document.WriteTo(writer);
        }

        return buffer.WrittenCount;
    }

    [Benchmark, BenchmarkCategory("Write")]
    public int WriteMaltrove() => Json.GetJsonFromPropertyTree(tree).Length;

    [Benchmark, BenchmarkCategory("Write")]
    public int WriteNewtonsoft() => token.ToString(Newtonsoft.Json.Formatting.None).Length;
}

internal static class JsonElementCount
{
    public static int GetArrayLengthOrProperties(this JsonElement element) =>
        element.ValueKind == JsonValueKind.Array ? element.GetArrayLength() : element.EnumerateObject().Count();
}
