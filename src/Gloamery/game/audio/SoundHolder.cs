using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Motion;

/// <summary>
/// Plays one sound record on pooled sources. The holder acts on a source only while the pool's
/// hand-out of it is still the holder's: once the pool hands it to another sound, the holder's verbs
/// leave it alone. Swapping the record does not let go of a sound still playing: it can still be
/// stopped, and starting the new record ends a loop of the old one.
/// </summary>
public class SoundHolder : Component
{
    public const float FadeSeconds = 0.2f;

    public SoundData? soundData;
    public SoundSource? audioSource;

    private int _lease;

    /// <summary>The holder has a source and it plays the holder's sound.</summary>
    public bool IsPlaying => OwnsSource && audioSource!.IsPlaying;

    /// <summary>The held source is playing a clip of the current record.</summary>
    private bool PlaysRecord =>
        IsPlaying && soundData is not null && audioSource!.Clip is not null && soundData.AudioClip.Contains(audioSource.Clip);

    /// <summary>The record's volume.</summary>
    public float defaultVolume => soundData?.Volume ?? 1f;

    // The pool's numbering of hand-outs says whose the source is; the record in the holder may have changed since.
    private bool OwnsSource =>
        audioSource is not null && !audioSource.IsDestroyed
        && SoundSourcePooling.instance is { } pool && !pool.IsDestroyed && pool.LeaseOf(audioSource) == _lease;

    private static bool IsSkipping => GameStateController.Instance is { IsDestroyed: false, isSkipped: true };

    /// <summary>Starts the record (a looping one only when it isn't playing already); nothing while skipping.</summary>
    public void PlaySound(bool isForcePlay)
    {
        _ = isForcePlay;
        Start();
    }

    /// <summary>Starts the record silent and fades it in.</summary>
    public void FadeInPlaySound()
    {
        if (!Start() || audioSource is null)
        {
            return;
        }

        var source = audioSource;
        var target = soundData!.Volume;
        source.Volume = 0f;
        Tweens.To(() => source.Volume, v => source.Volume = v, target, FadeSeconds).OwnedBy(source);
    }

    /// <summary>Fades the holder's sound out and stops it.</summary>
    public void FadeOutStopSound()
    {
        if (!IsPlaying)
        {
            return;
        }

        var source = audioSource!;
        var lease = _lease;
        Tweens.Kill(source);
        Tweens.To(() => source.Volume, v => source.Volume = v, 0f, FadeSeconds).OwnedBy(source).WhenDone(() =>
        {
            if (SoundSourcePooling.instance is { } pool && pool.LeaseOf(source) == lease)
            {
                source.Stop();
                source.Loop = false;
            }
        });
    }

    /// <summary>Stops the holder's sound; a looping source is released to the pool.</summary>
    public void StopSound()
    {
        if (!IsPlaying)
        {
            return;
        }

        Tweens.Kill(audioSource!);
        audioSource!.Stop();
        audioSource.Loop = false;
    }

    public void SetVolume(float volume)
    {
        if (OwnsSource)
        {
            audioSource!.Volume = volume;
        }
    }

    public void SetPitch(float pitch)
    {
        if (OwnsSource)
        {
            audioSource!.Pitch = pitch;
        }
    }

    /// <summary>Moves the volume toward <paramref name="target"/> by the frame time × 2.5 (call it every frame).</summary>
    public void SetVolumeLerp(float target)
    {
        if (OwnsSource)
        {
            var v = audioSource!.Volume;
            audioSource.Volume = v + ((target - v) * Math.Clamp(GameClock.DeltaTime * 2.5f, 0f, 1f));
        }
    }

    public void SetSoundData(SoundData? data) => soundData = data;

    private bool Start()
    {
        if (soundData is null || IsSkipping)
        {
            return false;
        }

        if (soundData.IsLoop && PlaysRecord)
        {
            return false;
        }

        if (OwnsSource)
        {
            Tweens.Kill(audioSource!);

            // A loop of an earlier record would play on with nobody holding it.
            if (audioSource!.Loop && !PlaysRecord)
            {
                audioSource.Stop();
                audioSource.Loop = false;
            }
        }

        audioSource = SoundManager.Instance is { IsDestroyed: false } manager ? manager.PlaySound(soundData) : null;
        _lease = audioSource is not null && SoundSourcePooling.instance is { } pool ? pool.LeaseOf(audioSource) : 0;
        return audioSource is not null;
    }

    protected override void OnStart()
    {
        if (soundData is { PlayOnAwake: true })
        {
            PlaySound(false);
        }
    }
}
