using System.Diagnostics;
using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

namespace Gloamery.SaveKill;

/// <summary>
/// Kills a process that is saving settings, many times over, and checks that no confirmed save is
/// ever lost. The child plays frames on a headless host, changing the saved settings in every frame
/// (a rising counter, a text whose length changes, a few hundred other keys) and prints
/// "confirmed N" whenever the store reports counter N on the disk (no unsaved changes, or a
/// synchronous save that answered true). The parent starts the child, kills it with SIGKILL at a
/// random moment, then reads the file as the next start would: it must be whole and readable (no
/// copy set aside) and its counter must be at least the last one confirmed.
/// <code>
/// dotnet run -c Release --project bench/Gloamery.SaveKill -- --kills 1000
/// </code>
/// "--in-place" makes the child write the file in place (no temporary file, no rename): the check
/// that this tool can fail, which it then does. "--purchases" kills a child that buys skins in the
/// game's own market instead (see <see cref="PurchaseKills"/>).
/// </summary>
public static class Program
{
    private const string CounterKey = "counter";

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 3 && args[0] == "child")
        {
            return args[2] is "purchases" or "split-purchases"
                ? PurchaseKills.Child(args[1], split: args[2] == "split-purchases")
                : Child(args[1], args[2] == "in-place");
        }

        var kills = 1000;
        var seed = 1;
        var inPlace = false;
        var purchases = false;
        var split = false;
        for (var i = 0; i < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--in-place":
                    inPlace = true;
                    i--;
                    break;
                case "--purchases":
                    purchases = true;
                    i--;
                    break;
                case "--split":
                    split = true;
                    i--;
                    break;
                case "--kills":
                    kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; use --kills N, --seed N, --in-place, --purchases or --purchases --split.");
                    return 2;
            }
        }

        return purchases ? PurchaseKills.Parent(kills, seed, split) : Parent(kills, seed, inPlace);
    }

    private static int Parent(int kills, int seed, bool inPlace)
    {
        var data = Path.Combine(Path.GetTempPath(), "gloamery-savekill-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        var random = new Random(seed);
        var losses = 0;
        var unreadable = 0;
        var confirmedTotal = 0L;
        var killedMidWrite = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var kill = 1; kill <= kills; kill++)
            {
                var confirmed = RunAndKill(data, random.Next(5, 250), inPlace, out var sawUnconfirmed);
                killedMidWrite += sawUnconfirmed ? 1 : 0;
                var (onDisk, readable) = ReadBack(data);
                confirmedTotal += confirmed >= 0 ? 1 : 0;
                if (!readable)
                {
                    unreadable++;
                    Console.WriteLine($"kill {kill}: the file could not be read after the kill");
                    foreach (var aside in Directory.GetFiles(data, SavedSettingsStore.FileName + ".corrupt-*"))
                    {
                        File.Delete(aside);
                    }
                }
                else if (onDisk < confirmed)
                {
                    losses++;
                    Console.WriteLine($"kill {kill}: confirmed {confirmed}, the file holds {onDisk}");
                }

                if (kill % 100 == 0)
                {
                    Console.WriteLine($"{kill} kills, {losses} losses, {unreadable} unreadable files, {clock.Elapsed.TotalSeconds:F0} s");
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        Console.WriteLine($"{kills} kills: {losses} confirmed saves lost, {unreadable} unreadable files; " +
            $"{confirmedTotal} runs had confirmed a save, {killedMidWrite} were killed with changes not yet confirmed.");
        return losses == 0 && unreadable == 0 ? 0 : 1;
    }

    // Starts a child, kills it after the delay, answers the last counter it confirmed (-1: none).
    private static long RunAndKill(string data, int delayMs, bool inPlace, out bool sawUnconfirmed)
    {
        using var child = StartChild(data, inPlace ? "in-place" : "atomic");
        var confirmed = -1L;
        var pending = false;
        var ready = new ManualResetEventSlim(false);
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line == "ready")
                {
                    ready.Set();
                }
                else if (line.StartsWith("confirmed ", StringComparison.Ordinal))
                {
                    confirmed = long.Parse(line["confirmed ".Length..], CultureInfo.InvariantCulture);
                    pending = false;
                }
                else if (line == "changed")
                {
                    pending = true;
                }
            }
        });

        ready.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(delayMs);
        child.Kill();
        child.WaitForExit();

        // What the child wrote before it died is still in the pipe.
        reader.Wait();
        sawUnconfirmed = pending;
        return confirmed;
    }

    /// <summary>This program again as a child on <paramref name="data"/>, its standard output read by the caller.</summary>
    internal static Process StartChild(string data, string mode)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        }

        start.ArgumentList.Add("child");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(mode);
        return Process.Start(start)!;
    }

    // Reads the file as the next start would: its counter, and whether it was usable whole.
    internal static (long Counter, bool Readable) ReadBack(string data)
    {
        var log = new MemoryLogSink();
        EngineLog.ClearSinks();
        EngineLog.AddSink(log);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = data, ContentRoot = data });
            var counter = SavedSettings.GetInt(CounterKey, -1);
            var readable = !log.Lines.Any(l => l.Level == LogLevel.Error)
                && Directory.GetFiles(data, SavedSettingsStore.FileName + ".corrupt-*").Length == 0;
            return (counter, readable);
        }
        finally
        {
            EngineLog.ResetToConsole();
        }
    }

    // Plays frames for ever, changing settings every frame; prints each confirmed counter.
    private static int Child(string data, bool inPlace)
    {
        EngineLog.ClearSinks();
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = data, ContentRoot = data });
        var store = host.Runtime.GetModule<SavedSettingsStore>();
        if (inPlace)
        {
            store.FileSystem = new InPlaceFileSystem(store.FilePath);
        }

        var random = new Random(Environment.ProcessId);
        var counter = Math.Max(0, store.GetInt(CounterKey, 0));
        var output = Console.Out;
        output.WriteLine("ready");
        output.Flush();
        for (var frame = 0; ; frame++)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            store.SetString("text", new string('x', random.Next(0, 4000)));
            for (var k = 0; k < 20; k++)
            {
                store.SetFloat("key_" + random.Next(300).ToString(CultureInfo.InvariantCulture), random.NextSingle());
            }

            output.WriteLine("changed");
            output.Flush();
            switch (random.Next(20))
            {
                case 0:
                    // An explicit save, as the consent answers use: confirmed once it answers true.
                    if (store.Save())
                    {
                        Confirm(output, counter);
                    }

                    break;
                case 1:
                    host.Step();
                    store.WaitForWrites(Timeout.InfiniteTimeSpan);
                    break;
                default:
                    host.Step();
                    break;
            }

            // Confirmed behind the frame: the writer has put every change so far on the disk.
            if (!store.HasUnsavedChanges)
            {
                Confirm(output, counter);
            }
        }
    }

    private static void Confirm(TextWriter output, long counter)
    {
        output.WriteLine("confirmed " + counter.ToString(CultureInfo.InvariantCulture));
        output.Flush();
    }
}
