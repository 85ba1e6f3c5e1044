namespace Gloamery.Engine;

/// <summary>Static view of the current runtime's clocks, in seconds.</summary>
public static class GameClock
{
    private static FrameClock Clock => EngineRuntime.Current.Clock;

    /// <summary>Game seconds this frame; inside fixed-step callbacks, the fixed step.</summary>
    public static float DeltaTime => (float)(Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime);

    public static float UnscaledDeltaTime => (float)Clock.UnscaledDeltaTime;

    /// <summary>Game seconds since start (stands still at time scale 0).</summary>
    public static float Time => (float)Clock.Time;

    public static double TimeAsDouble => Clock.Time;

    /// <summary>Real seconds since start, as the frames counted them.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static double UnscaledTimeAsDouble => Clock.UnscaledTime;

    public static float RealtimeSinceStartup => (float)Clock.UnscaledTime;

    public static float FixedDeltaTime => (float)Clock.FixedDeltaTime;

    public static long FrameCount => Clock.FrameCount;

    /// <summary>
    /// The current runtime's wall clock (<see cref="EngineRuntime.TimeProvider"/>): dates, stamps,
    /// timeouts and delays read it, so a stepped run follows its frames. The system's with no runtime.
    /// </summary>
    public static TimeProvider WallClock => EngineRuntime.HasCurrent ? EngineRuntime.Current.TimeProvider : TimeProvider.System;

    /// <summary>
    /// Multiplier of game time (0 while a pause is held). Read-only: stop the game with
    /// <see cref="GamePause.Take"/> and <see cref="GamePause.Release"/>; change its speed with
    /// <see cref="GamePause.SetTimeScale"/>.
    /// </summary>
    public static float TimeScale => (float)Clock.TimeScale;
}
