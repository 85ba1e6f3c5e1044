using Gloamery.Engine.Motion;
using Gloamery.Engine.Motion.Timelines;

/// <summary>
/// The scene-wide playback controls the level flow needs: finishing every running tween and
/// stopping or fast-forwarding every playing timeline.
/// </summary>
internal static class LevelPlayback
{
    /// <summary>Completes every running tween at once (top-level completions fire, sequence internals don't).</summary>
    public static void CompleteAllTweens() => Tweens.CompleteAll();

    /// <summary>Stops every timeline director of the scene that is playing.</summary>
    public static void StopPlayingTimelines() => TimelineDirectors.StopAllPlaying();

    /// <summary>Moves every playing timeline director to its end (time = duration).</summary>
    public static void EndPlayingTimelines() => TimelineDirectors.EndAllPlaying();
}
