using System.Collections.Concurrent;
using Gloamery.Engine;

namespace Maltrove.Diagnostics;

/// <summary>Start/end timings of named executions, reported through the log.</summary>
public static class Performance
{
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Start time (the runtime clock's timestamps) of each running measurement.</summary>
    public static readonly ConcurrentDictionary<string, long> RegisteredExecutions = new(StringComparer.Ordinal);

    // A stepped run measures in its own frames, so its log reads the same on every run.
    private static TimeProvider Clock => GameClock.WallClock;

    public static void StartExecution(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!RegisteredExecutions.TryAdd(key, Clock.GetTimestamp()))
        {
            Log.InfoFormat("The key {0} already is measured. ignoring", key);
        }
    }

    public static void EndExecution(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!RegisteredExecutions.TryRemove(key, out long start))
        {
            Log.InfoFormat("The key {0} already not being currently measured. ignoring", key);
            return;
        }

        double seconds = Clock.GetElapsedTime(start).TotalSeconds;
        Log.InfoFormat("Execution of {0} ended. Measured time: {1}. Approx: {2} 60FPS frames", key, seconds, seconds / FrameSeconds);
    }
}
