using Gloamery.Engine;

namespace Gloamery.EngineKit;

/// <summary>Stepping a headless host while work outside the stepped clock (sockets, workers, child processes) finishes.</summary>
public static class HostWaits
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, yielding the processor between frames so
    /// the background work can run; fails after <paramref name="limitSeconds"/> of real time. Use it only
    /// for real I/O: game time is stepped with <see cref="HeadlessHost.Step"/>.
    /// </summary>
    public static void StepUntilIo(this HeadlessHost host, Func<bool> condition, double limitSeconds = 60)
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
}
