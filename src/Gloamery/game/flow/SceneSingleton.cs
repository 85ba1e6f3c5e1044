using Gloamery.Engine;

/// <summary>
/// The singleton rule of the game's scene managers: an instance counts only while its component is
/// alive, so a manager left over from the previous load of a scene never blocks the new one.
/// </summary>
internal static class SceneSingleton
{
    public static bool IsAlive(Component? instance) => instance is not null && !instance.IsDestroyed;
}
