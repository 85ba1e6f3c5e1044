namespace Gloamery.Benchmarks;

public static class Program
{
    /// <summary>BenchmarkDotNet's switcher; "window-allocations [scene]" measures frames in the real window instead, and the other first words name runs of their own.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-allocations")
        {
            return WindowFrameAllocations.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "window-frame")
        {
            return WindowFrameCost.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "window-play")
        {
            return WindowPlay.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "json-read")
        {
            return JsonReadTurns.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "headless-play")
        {
            return HeadlessPlay.Run(args[1..]);
        }

        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
