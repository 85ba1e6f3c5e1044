namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// Where timeline audio goes (<see cref="TimelineSystem.AudioOutput"/>); by default each sound plays on a
/// sound source of its own added to the track's object (<see cref="SoundSourceTimelineOutput"/>).
/// </summary>
public interface ITimelineAudioOutput
{
    /// <summary>Starts <paramref name="span"/>'s sound <paramref name="offsetSeconds"/> into it from <paramref name="source"/>; returns a handle, or null when it cannot play.</summary>
    object? Play(SceneNode source, AudioSpan span, float offsetSeconds);

    void Stop(object handle);

    void Pause(object handle, bool paused);
}
