namespace Gloamery.Engine;

/// <summary>
/// The random draws of the game (picks, shuffles, scatters): the current runtime's source
/// (<see cref="EngineRuntime.Random"/>), seeded on a stepped host so the same run draws the same
/// numbers; the shared one with no runtime. Main thread only.
/// </summary>
public static class WorldRandom
{
    public static Random Source => EngineRuntime.HasCurrent ? EngineRuntime.Current.Random : Random.Shared;
}
