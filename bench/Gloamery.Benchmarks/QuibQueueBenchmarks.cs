using System.Text;
using BenchmarkDotNet.Attributes;
using Maltrove;
using Maltrove.CrossPromo;
using Maltrove.CrossPromo.Quib;

namespace Gloamery.Benchmarks;

/// <summary>
/// A house-ad queue answer of many creatives: what the worker does (read the answer and convert the
/// first creatives of each unit) beside its floor (the parse of the text alone) and beside converting
/// every creative, as the reader did before it stopped at each unit's limit; and what is left for the
/// main thread (the hand-over of the kept creatives). Only the last is a frame's cost.
/// </summary>
[MemoryDiagnoser]
public class QuibQueueBenchmarks
{
    private readonly QuibConfigNode node = new();
    private string text = string.Empty;
    private QuibQueueAnswer answer = null!;
    private QuibWaterfallSource source = null!;

    /// <summary>Creatives per unit in the answer (four units).</summary>
    [Params(100, 2500, 10000)]
    public int PerUnit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        text = Answer(PerUnit);
        answer = QuibQueueAnswer.Read(node, text, ipad: false, new QuibExchangeSettings().MaxCreativesPerUnit);
        source = new QuibWaterfallSource { appId = "com.gloamery.game", GetAdController = _ => new DroppingController() };
    }

    [Benchmark(Description = "floor: parse the text")]
    public int ParseOnly() => Json.GetPropertyTreeFromJson(text).Count;

    [Benchmark(Description = "every creative converted")]
    public int ConvertEvery() => Json.DeserializeFromString<QueueResponse>(text)!.queueAdUnits!.banners!.Count;

    [Benchmark(Description = "worker: read and convert")]
    public int ReadOnWorker() => QuibQueueAnswer.Read(node, text, ipad: false, new QuibExchangeSettings().MaxCreativesPerUnit).Units.Count;

    [Benchmark(Description = "main thread: hand over")]
    public void HandOverOnMainThread() => source.HandOver(answer);

    private static string Answer(int perUnit)
    {
        var b = new StringBuilder("{\"app\":\"com.gloamery.game\",\"ad_units\":{");
        string[] units = ["banner", "video", "interstitial", "rewarded"];
        for (var u = 0; u < units.Length; u++)
        {
            b.Append(u == 0 ? "" : ",").Append('"').Append(units[u]).Append("\":[");
            for (var i = 0; i < perUnit; i++)
            {
                b.Append(i == 0 ? "" : ",")
                    .Append("{\"app_id\":\"com.gloamery.demo.app").Append(i).Append("\",\"app_name\":\"App ").Append(i)
                    .Append("\",\"impression_url\":\"https://quib.test/imp/").Append(i).Append("\",\"click_url\":\"https://quib.test/click/").Append(i)
                    .Append("\",\"media_type\":\"game\",\"assets\":{\"standard\":\"https://cdn.test/b").Append(i).Append(".png\",\"ipad\":\"https://cdn.test/i")
                    .Append(i).Append(".png\",\"video\":\"https://cdn.test/v").Append(i).Append(".mp4\",\"html\":\"https://cdn.test/h.html\"}}");
            }

            b.Append(']');
        }

        return b.Append("}}").ToString();
    }

    private sealed class DroppingController : IAdUnitController
    {
        public bool IsAvailable => false;

        public void Initialize()
        {
        }

        public void Deinitialize()
        {
        }

        public IAd? GetAdForPlacement(string placement) => null;

        public void SetWaterfallsData(List<WaterfallEntry> entries)
        {
        }

        public bool IsAdAvailableForPlacement(string placement) => false;

        public void AdvanceQueue(string placement)
        {
        }
    }
}
