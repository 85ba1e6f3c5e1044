namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// Keeps the runtime's timeline directors and advances the playing ones once per frame in the
/// <see cref="FramePhase.Tweens"/> phase, after the tweens. Scene-wide operations are in <see cref="TimelineDirectors"/>.
/// </summary>
public sealed class TimelineSystem : EngineModule
{
    private readonly List<TimelineDirector> _directors = new();
    private readonly List<TimelineDirector> _snapshot = new();
    private IDisposable? _phase;

    /// <summary>Where audio tracks play (sound sources on the track objects unless replaced); null leaves them silent.</summary>
    public ITimelineAudioOutput? AudioOutput { get; set; } = new SoundSourceTimelineOutput();

    /// <summary>Every director alive, in the order they woke.</summary>
    public IReadOnlyList<TimelineDirector> Directors => _directors;

    internal void Register(TimelineDirector director)
    {
        if (!_directors.Contains(director))
        {
            _directors.Add(director);
        }
    }

    internal void Unregister(TimelineDirector director) => _directors.Remove(director);

    protected internal override void Attach(EngineRuntime runtime) =>
        _phase = runtime.AddPhaseHandler(FramePhase.Tweens, Tick, order: 10);

    protected internal override void Detach()
    {
        _phase?.Dispose();
        _directors.Clear();
    }

    private void Tick()
    {
        if (_directors.Count == 0)
        {
            return;
        }

        var scaled = Runtime.Clock.DeltaTime;
        var real = Runtime.Clock.UnscaledDeltaTime;

        // Signals may start, stop or destroy directors: walk a copy (reused, no allocation).
        _snapshot.Clear();
        _snapshot.AddRange(_directors);
        foreach (var d in _snapshot)
        {
            if (d.IsDestroyed)
            {
                continue;
            }

            try
            {
                d.Tick(scaled, real);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Timeline director on '{d.Node.Name}' failed; it was stopped");
                d.Stop();
            }
        }

        _snapshot.Clear();
    }
}
