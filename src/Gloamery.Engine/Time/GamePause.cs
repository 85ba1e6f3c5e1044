namespace Gloamery.Engine;

/// <summary>Static view of the current runtime's <see cref="PauseOwner"/>.</summary>
public static class GamePause
{
    private static PauseOwner Owner => EngineRuntime.Current.Pauses;

    /// <summary>True while any pause is held.</summary>
    public static bool IsPaused => Owner.IsPaused;

    /// <summary>True while any held pause also stops audio.</summary>
    public static bool IsAudioPaused => Owner.IsAudioPaused;

    /// <summary>Whether the pause <paramref name="name"/> is held.</summary>
    public static bool IsHeld(string name) => Owner.IsHeld(name);

    /// <inheritdoc cref="PauseOwner.Take"/>
    public static bool Take(string name, bool stopAudio) => Owner.Take(name, stopAudio);

    /// <inheritdoc cref="PauseOwner.Release"/>
    public static bool Release(string name) => Owner.Release(name);

    /// <inheritdoc cref="PauseOwner.SetTimeScale"/>
    public static void SetTimeScale(double scale) => Owner.SetTimeScale(scale);
}
