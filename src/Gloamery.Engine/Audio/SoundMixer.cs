namespace Gloamery.Engine.Audio;

/// <summary>
/// All sound sources of the runtime, the global volume and the global pause. Advances every source
/// once a frame in the late-update phase on real (unscaled) time: sound keeps playing when game time
/// stops, unless the global pause holds it. The backend reads the sources afterwards and plays them.
/// </summary>
public sealed class SoundMixer : EngineModule
{
    private readonly List<SoundSource> _sources = new();
    private readonly List<SoundSource> _advancing = new();
    private float _volume = 1f;

    /// <summary>The mixer of the current runtime.</summary>
    public static SoundMixer Current => EngineRuntime.Current.GetModule<SoundMixer>();

    /// <summary>Multiplies every source's volume, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// True while every source holds where it is (time and delays stand still). Set only by the
    /// runtime's <see cref="PauseOwner"/>: take a pause with audio to stop the sound.
    /// </summary>
    public bool IsPaused { get; internal set; }

    /// <summary>Enabled sources on active nodes.</summary>
    public IReadOnlyList<SoundSource> Sources => _sources;

    /// <summary>Advances every source by <paramref name="seconds"/> of real time (the frame does this).</summary>
    public void Advance(double seconds)
    {
        if (IsPaused || seconds <= 0)
        {
            return;
        }

        // A source may leave the list while it advances (it ends and switches off): walk a copy,
        // kept between frames so a steady frame allocates nothing.
        _advancing.Clear();
        _advancing.AddRange(_sources);
        foreach (var s in _advancing)
        {
            s.Advance(seconds);
        }

        _advancing.Clear();
    }

    internal void Add(SoundSource s)
    {
        if (!_sources.Contains(s))
        {
            _sources.Add(s);
        }
    }

    internal void Remove(SoundSource s) => _sources.Remove(s);

    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddPhaseHandler(FramePhase.LateUpdate, () => Advance(GameClock.UnscaledDeltaTime));
    }
}
