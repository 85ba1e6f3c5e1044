using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Raylib.Audio;
using Gloamery.Engine.Raylib.World;
using Gloamery.Platform.Desktop;

namespace Gloamery.Benchmarks;

/// <summary>
/// Managed bytes a steady window frame allocates, measured in the real window (run it under a
/// display: <c>xvfb-run -a dotnet run -c Release --project bench/Gloamery.Benchmarks -- window-allocations Parlour</c>).
/// The world is built as the desktop program builds it; after a warm-up the next frames are
/// measured on the main thread, split by drawing pass, with the rest (the engine's frame, the host)
/// apart. Not a BenchmarkDotNet run: a window does not survive its process-per-benchmark model.
/// </summary>
public static class WindowFrameAllocations
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 600;

    public static int Run(IReadOnlyList<string> args)
    {
        var scene = args.Count > 0 ? args[0] : "Parlour";
        var data = Path.Combine(Path.GetTempPath(), "gloamery-window-alloc-" + Guid.NewGuid().ToString("N")[..8]);
        Environment.SetEnvironmentVariable("GLOAMERY_STANDIN_PRIVACYPOPUP_AUTOACCEPTAFTERFRAMES", "1");
        using var runtime = new EngineRuntime(new EngineOptions { ContentRoot = ContentRootLocator.Locate(null, Environment.GetEnvironmentVariable), DataDirectory = data });
        using var host = new RaylibHost(runtime, new RaylibHostOptions { MaxFrames = WarmUpFrames + MeasuredFrames });
        var meter = new FrameMeter(WarmUpFrames);
        var world = new MeteredPass("world pass", new WorldPass(), meter);
        var ui = new MeteredPass("UI pass", new UiPass(), meter);
        var sound = new MeteredPass("sound output", new RaylibSoundOutput(), meter);
        host.AddPass(meter);
        host.AddPass(world);
        host.AddPass(ui);
        host.AddPass(sound);
        using var mouse = new RaylibMousePointer(runtime.Screen);
        runtime.PointerDevice = mouse;
        host.Open();
        using var game = GameWorld.Build(runtime, new DesktopStandIns());
        runtime.SceneFlow.LoadNow(scene);
        host.Run();

        var frames = Math.Max(1, meter.Frames);
        var passes = new[] { world, ui, sound };
        Console.WriteLine($"{scene}: {meter.Frames} steady frames after {WarmUpFrames} warm-up frames, main thread");
        foreach (var pass in passes)
        {
            Console.WriteLine($"  {pass.Name,-14} {pass.Bytes,10:N0} B  ({pass.Bytes / (double)frames:N1} B/frame)");
        }

        var rest = meter.Bytes - passes.Sum(p => p.Bytes);
        Console.WriteLine($"  {"engine + host",-14} {rest,10:N0} B  ({rest / (double)frames:N1} B/frame)");
        Console.WriteLine($"  {"whole frame",-14} {meter.Bytes,10:N0} B  ({meter.Bytes / (double)frames:N1} B/frame)");
        Console.WriteLine($"  all threads    {meter.ProcessBytes,10:N0} B  ({meter.ProcessBytes / (double)frames:N1} B/frame)");
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>Drawn first each frame: the bytes from one of its calls to the next are one whole frame.</summary>
    private sealed class FrameMeter(int warmUp) : IRaylibPass
    {
        private long _seen;
        private long _lastThread = -1;
        private long _lastProcess;

        public int Order => int.MinValue;

        public int Frames { get; private set; }

        public long Bytes { get; private set; }

        public long ProcessBytes { get; private set; }

        public bool Measuring => _seen > warmUp;

        public void Draw(RaylibFrame frame)
        {
            var thread = GC.GetAllocatedBytesForCurrentThread();
            var process = GC.GetTotalAllocatedBytes(precise: false);
            _seen++;
            if (_seen > warmUp + 1)
            {
                Frames++;
                Bytes += thread - _lastThread;
                ProcessBytes += process - _lastProcess;
            }

            _lastThread = GC.GetAllocatedBytesForCurrentThread();
            _lastProcess = GC.GetTotalAllocatedBytes(precise: false);
        }
    }

    private sealed class MeteredPass(string name, IRaylibPass inner, FrameMeter meter) : IRaylibPass, IDisposable
    {
        public string Name => name;

        public long Bytes { get; private set; }

        public int Order => inner.Order;

        public void Draw(RaylibFrame frame)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            inner.Draw(frame);
            if (meter.Measuring)
            {
                Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
