using System.Diagnostics;
using Gloamery.Engine;

namespace Gloamery.Benchmarks;

/// <summary>
/// Game time against the machine's time for a stretch of play: frames stepped (each 1/60 s of the
/// player's time) over the wall clock and over the process's CPU time (all threads), which a loaded
/// machine disturbs less than the wall clock.
/// </summary>
internal sealed class PlayMeter
{
    private readonly EngineRuntime _runtime;
    private readonly long _frame0;
    private readonly TimeSpan _cpu0;
    private readonly long _bytes0;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    private PlayMeter(EngineRuntime runtime)
    {
        _runtime = runtime;
        _frame0 = runtime.Clock.FrameCount;
        _cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        _bytes0 = GC.GetTotalAllocatedBytes(precise: false);
    }

    public static PlayMeter Start(EngineRuntime runtime) => new(runtime);

    public PlayFigure Stop(string name) =>
        new(
            name,
            (_runtime.Clock.FrameCount - _frame0) * HeadlessHost.FrameSeconds,
            _wall.Elapsed.TotalSeconds,
            (Process.GetCurrentProcess().TotalProcessorTime - _cpu0).TotalSeconds,
            GC.GetTotalAllocatedBytes(precise: false) - _bytes0);
}

/// <summary>One measured stretch of play: game seconds, wall seconds, CPU seconds, managed bytes allocated.</summary>
internal sealed record PlayFigure(string Name, double GameSeconds, double WallSeconds, double CpuSeconds, long Bytes)
{
    public double WallRatio => GameSeconds / Math.Max(WallSeconds, 1e-9);

    public double CpuRatio => GameSeconds / Math.Max(CpuSeconds, 1e-9);

    public static PlayFigure Sum(string name, IEnumerable<PlayFigure> parts)
    {
        var list = parts.ToList();
        return new(name, list.Sum(p => p.GameSeconds), list.Sum(p => p.WallSeconds), list.Sum(p => p.CpuSeconds), list.Sum(p => p.Bytes));
    }

    public override string ToString() =>
        $"{Name,-28} {GameSeconds,8:0.0} s game  {WallSeconds * 1000,8:0} ms wall  {WallRatio,7:0}x  {CpuSeconds * 1000,8:0} ms cpu  {CpuRatio,7:0}x  {Bytes / 1024.0 / 1024.0,8:0.0} MB";
}
