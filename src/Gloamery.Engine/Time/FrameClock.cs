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
    // Runs of frames the host ran without putting them on screen, oldest first; only the latest few
    // are kept (a frame further back has long been followed by frames that were shown).
    private const int UnshownRunsKept = 16;
    private readonly List<(long From, long To)> _unshown = new(UnshownRunsKept);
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

    /// <summary>True from the start of a frame to its end; between frames (where hosts and tests act) false.</summary>
    internal bool InFrame { get; set; }

    /// <summary>
    /// When a change made now (a button shown) comes: twice the frame number, plus one between frames,
    /// so a change between frames N and N+1 comes after one in N and before one in N+1.
    /// </summary>
    internal long Moment => (FrameCount * 2) + (InFrame ? 0 : 1);

    /// <summary>
    /// The first frame whose press can have been aimed at something shown at <paramref name="moment"/>
    /// (<see cref="Moment"/>): the second frame after it was made in (a frame's input arrives while the
    /// screen still shows the frame before), the one after next when it was made between frames. A
    /// frame the host ran without putting it on screen shows nothing new, so the count starts at the
    /// first frame from then on that the host showed.
    /// </summary>
    internal long FirstAimedPressFrame(long moment)
    {
        if (moment == long.MinValue)
        {
            return long.MinValue;
        }

        var frame = moment / 2;
        return moment % 2 == 0 ? FirstShownFrameFrom(frame) + 2 : FirstShownFrameFrom(frame + 1) + 1;
    }

    // The first frame from this one on whose picture went (or, not run yet, may go) on screen: the
    // frame itself unless the host ran it without showing it, else the one after the frames not shown.
    private long FirstShownFrameFrom(long frame)
    {
        for (var i = _unshown.Count - 1; i >= 0 && frame <= _unshown[i].To; i--)
        {
            if (frame >= _unshown[i].From)
            {
                return _unshown[i].To + 1;
            }
        }

        return frame;
    }

    // The host ran the frame just ended without putting it on screen.
    internal void MarkNotShown()
    {
        var frame = FrameCount;
        if (_unshown.Count > 0 && _unshown[^1].To >= frame - 1)
        {
            _unshown[^1] = (_unshown[^1].From, frame);
            return;
        }

        if (_unshown.Count == UnshownRunsKept)
        {
            _unshown.RemoveAt(0);
        }

        _unshown.Add((frame, frame));
    }

    // Only the pause owner calls this; it has checked the value.
    internal void ApplyTimeScale(double value) => _timeScale = value;

    internal void BeginFrame(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        InFrame = true;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        LimitDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        LimitTime += LimitDeltaTime;
        DeltaTime = Math.Min(realDelta * _timeScale, MaxDeltaTime);
        Time += DeltaTime;
    }
}
