using Gloamery.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib.Audio;

/// <summary>
/// Makes the engine's sound sources heard: each playing source gets a Raylib music stream of its clip,
/// started at the source's time whenever the source (re)starts or seeks, and kept at its volume, pitch
/// and loop; paused, waiting and stopped sources are held or stopped. The engine owns the state and the
/// clock, so without a sound device nothing here runs and the game behaves the same, silently.
/// Added to the host as a pass (it draws nothing) so that it syncs once a frame after the engine's
/// frame, and is disposed while the sound device is still open.
/// </summary>
public sealed class RaylibSoundOutput : IRaylibPass, IDisposable
{
    private readonly Dictionary<SoundSource, Voice> _voices = new();
    private readonly HashSet<string> _unplayable = new(StringComparer.Ordinal);

    public int Order => RaylibPassOrder.Overlay + 100;

    public void Draw(RaylibFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.SoundOpen)
        {
            Sync(frame.Runtime);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            v.Unload();
        }

        _voices.Clear();
    }

    private void Sync(EngineRuntime runtime)
    {
        var mixer = runtime.GetModule<SoundMixer>();
        foreach (var (source, voice) in _voices.ToArray())
        {
            if (source.IsDestroyed || !source.IsActiveAndEnabled || !ReferenceEquals(source.Clip, voice.Clip))
            {
                voice.Unload();
                _voices.Remove(source);
            }
        }

        foreach (var source in mixer.Sources)
        {
            _voices.TryGetValue(source, out var voice);
            if (source.State != SoundState.Playing || source.Clip?.FilePath is not { } file)
            {
                if (voice is not null)
                {
                    if (source.State == SoundState.Paused)
                    {
                        PauseMusicStream(voice.Music);
                    }
                    else
                    {
                        StopMusicStream(voice.Music);
                        voice.PlayId = -1;
                    }
                }

                continue;
            }

            if (voice is null)
            {
                if (_unplayable.Contains(file))
                {
                    continue;
                }

                var music = LoadMusicStream(file);
                if (!IsMusicValid(music))
                {
                    _unplayable.Add(file);
                    EngineLog.Error($"The sound {file} could not be opened for playing; it stays silent.");
                    continue;
                }

                voice = new Voice(source.Clip, music);
                _voices[source] = voice;
            }

            var m = voice.Music;
            m.Looping = source.Loop;
            voice.Music = m;
            if (mixer.IsPaused)
            {
                PauseMusicStream(voice.Music);
                continue;
            }

            if (voice.PlayId != source.PlayId)
            {
                StopMusicStream(voice.Music);
                PlayMusicStream(voice.Music);
                if (source.Time > 0.01)
                {
                    SeekMusicStream(voice.Music, (float)source.Time);
                }

                voice.PlayId = source.PlayId;
            }
            else if (!IsMusicStreamPlaying(voice.Music))
            {
                ResumeMusicStream(voice.Music);
            }

            SetMusicVolume(voice.Music, source.EffectiveVolume);
            SetMusicPitch(voice.Music, Math.Max(source.Pitch, 0.01f));
            UpdateMusicStream(voice.Music);
        }
    }

    private sealed class Voice(SoundClip clip, Music music)
    {
        public SoundClip Clip { get; } = clip;

        public Music Music { get; set; } = music;

        public int PlayId { get; set; } = -1;

        public void Unload()
        {
            StopMusicStream(Music);
            UnloadMusicStream(Music);
        }
    }
}
