namespace Gloamery.Engine;

/// <summary>
/// The runtime's clocks. Game time advances by the real frame time times <see cref="TimeScale"/>;
/// unscaled time by the real frame time. The host decides the real frame time (fixed 1/60 s headless,
/// the wall clock in the window). A frame's game time is at most <see cref="MaxDeltaTime"/>, what its
/// fixed steps can cover: after a stall the game goes on where physics does, instead of timers,
/// routines and tweens running seconds ahead of a flight that moved a fraction of that.
/// </summary>
public sealed class FrameClock
{
    private double _timeScale = 1.0;

    internal FrameClock(double fixedDeltaTime, int maxFixedStepsPerFrame)
    {
        FixedDeltaTime = fixedDeltaTime;
        MaxDeltaTime = fixedDeltaTime > 0 && maxFixedStepsPerFrame > 0 ? fixedDeltaTime * maxFixedStepsPerFrame : double.PositiveInfinity;
    }

    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public double DeltaTime { get; private set; }

    public double UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Real time as the time limits count it (<see cref="WaitRealSeconds"/>, the guards that wait for
    /// an answer from outside): the unscaled time, but a frame counts at most <see cref="MaxDeltaTime"/>.
    /// A frame that ends a stall (the process stopped, the machine starved) would otherwise spend every
    /// limit at once, in its updates and routines, before its main-thread queue hands over the answers
    /// that arrived meanwhile.
    /// </summary>
    public double LimitTime { get; private set; }

    /// <summary>This frame's share of <see cref="LimitTime"/>.</summary>
    public double LimitDeltaTime { get; private set; }

    public double FixedDeltaTime { get; }

    /// <summary>Most game seconds one frame advances: the fixed steps a frame may run (no limit without fixed steps).</summary>
    public double MaxDeltaTime { get; }

    /// <summary>Game time elapsed in fixed steps so far.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while fixed-step callbacks run: <see cref="GameClock.DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Multiplier of game time; 0 while a pause is held. Read-only: the runtime's
    /// <see cref="PauseOwner"/> is its only writer (take a named pause to stop the game,
    /// <see cref="PauseOwner.SetTimeScale"/> for another speed).
    /// </summary>
    public double TimeScale => _timeScale;

    // Only the pause owner calls this; it has checked the value.
    internal void ApplyTimeScale(double value) => _timeScale = value;

    internal void BeginFrame(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        LimitDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        LimitTime += LimitDeltaTime;
        DeltaTime = Math.Min(realDelta * _timeScale, MaxDeltaTime);
        Time += DeltaTime;
    }
}
