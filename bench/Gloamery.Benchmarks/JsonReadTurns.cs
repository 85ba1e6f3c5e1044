using System.Diagnostics;
using System.Text.Json;
using Maltrove;

namespace Gloamery.Benchmarks;

/// <summary>
/// The framework JSON's read (parse, then read every key and value) against System.Text.Json's, in
/// turns: each turn times a batch of each, the order swapped every turn, from a collected heap, and
/// the figure is the median of the turns' ratios. This host's speed moves by half from one minute to
/// the next; a BenchmarkDotNet run measures one parser's iterations after the other's, so a change
/// of speed between them moves its ratio, where two batches a few milliseconds apart share it.
/// <code>
/// dotnet run -c Release --project bench/Gloamery.Benchmarks -- json-read [--turns 60] [--batch-ms 40] [--only records-1MB]
/// </code>
/// </summary>
public static class JsonReadTurns
{
    private static readonly string[] Documents = ["config-2KB", "queue-40KB", "records-1MB"];

    public static int Run(IReadOnlyList<string> args)
    {
        int turns = Math.Max(1, HeadlessPlay.IntOption(args, "--turns", 60));
        int batchMs = Math.Max(1, HeadlessPlay.IntOption(args, "--batch-ms", 40));
        string? only = HeadlessPlay.StringOption(args, "--only");
        Console.WriteLine($"json-read: {turns} turns of {batchMs} ms batches, {Environment.ProcessorCount} cores, load average {HeadlessPlay.LoadAverage()}");
        Console.WriteLine("| Document | System.Text.Json, ms a read (median) | framework, ms a read (median) | ratio, median of the turns | middle half of the turns | allocated a read, System.Text.Json / framework |");
        Console.WriteLine("|---|---:|---:|---:|---|---|");
        foreach (string name in Documents)
        {
            if (only is not null && name != only)
            {
                continue;
            }

            string text = MaltroveJsonDocuments.Get(name);
            Func<long> reference = () =>
            {
                using JsonDocument parsed = JsonDocument.Parse(text);
                return JsonWalk.Walk(parsed.RootElement);
            };
            Func<long> framework = () => JsonWalk.Walk(Json.GetPropertyTreeFromJson(text));
            if (reference() != framework())
            {
                Console.Error.WriteLine($"json-read: the walks of {name} read different texts.");
                return 1;
            }

            // Warm both until their code is in its optimised tier, then size a batch to the wanted time.
            int count = BatchCount(reference, batchMs);
            int countFramework = BatchCount(framework, batchMs);
            var referenceMs = new double[turns];
            var frameworkMs = new double[turns];
            var ratios = new double[turns];
            for (int turn = 0; turn < turns; turn++)
            {
                if (turn % 2 == 0)
                {
                    referenceMs[turn] = Batch(reference, count);
                    frameworkMs[turn] = Batch(framework, countFramework);
                }
                else
                {
                    frameworkMs[turn] = Batch(framework, countFramework);
                    referenceMs[turn] = Batch(reference, count);
                }

                // As the other figures: System.Text.Json's time over the framework's (above 1, the framework is faster).
                ratios[turn] = referenceMs[turn] / frameworkMs[turn];
            }

            long referenceBytes = BytesOfOne(reference);
            long frameworkBytes = BytesOfOne(framework);
            Array.Sort(ratios);
            Console.WriteLine(
                $"| {name} | {Median(referenceMs):F4} | {Median(frameworkMs):F4} | **{Median(ratios):F2}×** | {Quantile(ratios, 0.25):F2} to {Quantile(ratios, 0.75):F2}× | {referenceBytes / 1024.0:F1} KB / {frameworkBytes / 1024.0:F1} KB |");
        }

        Console.WriteLine($"load average at the end {HeadlessPlay.LoadAverage()}");
        return 0;
    }

    private static int BatchCount(Func<long> read, int batchMs)
    {
        var clock = Stopwatch.StartNew();
        int reads = 0;
        while (clock.ElapsedMilliseconds < 1500 || reads < 30)
        {
            read();
            reads++;
        }

        double msEach = clock.Elapsed.TotalMilliseconds / reads;
        return Math.Max(1, (int)(batchMs / msEach));
    }

    /// <summary>Milliseconds a read over one batch, started from a collected heap.</summary>
    private static double Batch(Func<long> read, int count)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long sink = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            sink += read();
        }

        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / count;
        GC.KeepAlive(sink);
        return ms;
    }

    private static long BytesOfOne(Func<long> read)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        read();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return Quantile(sorted, 0.5);
    }

    private static double Quantile(double[] sorted, double q)
    {
        double at = q * (sorted.Length - 1);
        int low = (int)Math.Floor(at);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((at - low) * (sorted[high] - sorted[low]));
    }
}
