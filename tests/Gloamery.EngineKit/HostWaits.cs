using Gloamery.Engine;

namespace Gloamery.EngineKit;

/// <summary>
/// Waiting for work outside the stepped clock (sockets, workers, child processes) to reach a state the
/// test can see. A wait ends on the state itself; its limit in real time only turns a fault (a state
/// that never comes) into a failure, and lies far beyond what a busy machine needs.
/// </summary>
public static class HostWaits
{
    /// <summary>The real time a wait allows before it fails.</summary>
    public const double LimitSeconds = 60;

    /// <summary>The same limit, for the framework's own waits.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(LimitSeconds);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, yielding the processor between frames so
    /// the background work can run; fails after <paramref name="limitSeconds"/> of real time. Use it only
    /// for real I/O: game time is stepped with <see cref="HeadlessHost.Step"/>.
    /// </summary>
    public static void StepUntilIo(this HeadlessHost host, Func<bool> condition, double limitSeconds = LimitSeconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"The condition did not hold within {limitSeconds} s of real time.");
            }

            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits, without stepping frames, until <paramref name="condition"/> holds; fails after
    /// <paramref name="limitSeconds"/> of real time, saying what did not come.
    /// </summary>
    public static void Until(Func<bool> condition, string what, double limitSeconds = LimitSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"Not within {limitSeconds} s of real time: {what}.");
            }

            Thread.Sleep(1);
        }
    }
}
