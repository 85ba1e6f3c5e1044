using Gloamery.Engine.Audio;
using Gloamery.Engine.Content;

namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// Plays timeline sounds on sound sources added to the track's object for the length of the sound
/// and removed after, so they never cut the object's own sounds. Silent without a sound device, as
/// every source is.
/// </summary>
public sealed class SoundSourceTimelineOutput : ITimelineAudioOutput
{
    public object? Play(SceneNode source, AudioSpan span, float offsetSeconds)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(span);
        var clip = span.Sound;
        if (clip is null && span.Clip.Length > 0)
        {
            clip = Resources.Load<SoundClip>(span.Clip);
            span.Sound = clip;
        }

        if (clip is null)
        {
            EngineLog.Warning($"Timeline sound at {span.Start} s on '{source.Name}' has no playable clip ('{span.Clip}').");
            return null;
        }

        var player = source.AddComponent<SoundSource>();
        player.Clip = clip;
        player.Volume = span.Volume;
        player.Play();
        if (offsetSeconds > 0f)
        {
            player.Time = offsetSeconds;
        }

        return player;
    }

    public void Stop(object handle)
    {
        if (handle is SoundSource { IsDestroyed: false } player)
        {
            player.Stop();
            SceneNode.Destroy(player);
        }
    }

    public void Pause(object handle, bool paused)
    {
        if (handle is SoundSource { IsDestroyed: false } player)
        {
            if (paused)
            {
                player.Pause();
            }
            else
            {
                player.UnPause();
            }
        }
    }
}
