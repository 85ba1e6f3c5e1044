namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// Where timeline audio goes: the audio system registers one in <see cref="TimelineDirectors.AudioOutput"/>.
/// Without one, audio tracks stay silent (as the game does without an audio device).
/// </summary>
public interface ITimelineAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="offsetSeconds"/> into it from <paramref name="source"/>; returns a handle for <see cref="Stop"/>.</summary>
    object? Play(SceneNode source, string clip, float volume, float offsetSeconds);

    void Stop(object handle);

    void Pause(object handle, bool paused);
}
