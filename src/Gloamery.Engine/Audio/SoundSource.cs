namespace Gloamery.Engine.Audio;

/// <summary>
/// Plays a <see cref="SoundClip"/>: volume, pitch (a rate multiplier: 2 plays twice as fast and an
/// octave up), loop, play now or after a delay, stop, pause. The engine keeps the state and the time
/// (so it behaves the same without a sound device); the backend makes it heard. A source that is
/// waiting for a delayed start counts as playing. Disabling the source or its node stops it.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>The rate that delays given in samples are counted at.</summary>
    public const int DelaySampleRate = 44100;

    private float _volume = 1f;
    private float _pitch = 1f;
    private double _time;
    private double _delayLeft;
    private SoundState _resumeTo = SoundState.Playing;

    public SoundClip? Clip { get; set; }

    /// <summary>0..1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate multiplier, 0..3 (0 holds the sound where it is).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts playing when the component wakes.</summary>
    public bool PlayOnWake { get; set; }

    public SoundState State { get; private set; }

    /// <summary>Playing, or waiting for a delayed start.</summary>
    public bool IsPlaying => State is SoundState.Playing or SoundState.Waiting;

    /// <summary>Position in the clip in seconds; setting it seeks (clamped to the clip).</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = Clip is null ? 0 : Math.Clamp(value, 0, Clip.Length);
            PlayId++;
        }
    }

    /// <summary>Seconds left before a delayed start.</summary>
    public double DelayLeft => _delayLeft;

    /// <summary>Volume as heard: own volume times the mixer's, 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (Node?.Runtime.GetModule<SoundMixer>().Volume ?? 1f);

    /// <summary>Changes whenever playback (re)starts or seeks, so the backend knows to start its voice over at <see cref="Time"/>.</summary>
    public int PlayId { get; private set; }

    /// <summary>Plays the clip from the start now (restarting it when it was playing).</summary>
    public void Play() => Play(0UL);

    /// <summary>Plays the clip from the start after <paramref name="delaySamples"/> samples at 44,100 Hz.</summary>
    public void Play(ulong delaySamples) => Start(delaySamples / (double)DelaySampleRate);

    /// <summary>Plays the clip from the start after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds) => Start(Math.Max(0, seconds));

    public void Stop()
    {
        State = SoundState.Stopped;
        _time = 0;
        _delayLeft = 0;
    }

    /// <summary>Holds a playing or waiting source; nothing happens to a stopped one.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            _resumeTo = State;
            State = SoundState.Paused;
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (State == SoundState.Paused)
        {
            State = _resumeTo;
            PlayId++;
        }
    }

    internal void Advance(double seconds)
    {
        if (State == SoundState.Waiting)
        {
            _delayLeft -= seconds;
            if (_delayLeft > 0)
            {
                return;
            }

            // What the delay overshot this frame already counts as played.
            seconds = -_delayLeft;
            _delayLeft = 0;
            State = SoundState.Playing;
            PlayId++;
        }

        if (State != SoundState.Playing || Clip is null)
        {
            return;
        }

        _time += seconds * _pitch;
        var length = Clip.Length;
        if (_time < length)
        {
            return;
        }

        if (Loop && length > 0)
        {
            _time %= length;
        }
        else
        {
            Stop();
        }
    }

    /// <summary>Runs on wake: starts the clip when <see cref="PlayOnWake"/>.</summary>
    protected internal override void OnWake()
    {
        if (PlayOnWake)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => Node.Runtime.GetModule<SoundMixer>().Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        Node.Runtime.GetModule<SoundMixer>().Remove(this);
    }

    private void Start(double delay)
    {
        if (Clip is null)
        {
            EngineLog.Warning($"SoundSource on '{Node?.Name}' was asked to play without a clip; set Clip first.");
            return;
        }

        _time = 0;
        _delayLeft = delay;
        State = delay > 0 ? SoundState.Waiting : SoundState.Playing;
        PlayId++;
    }
}
