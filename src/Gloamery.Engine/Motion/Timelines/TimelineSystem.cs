namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// Keeps the runtime's timeline directors and advances the playing ones once per frame in the
/// <see cref="FramePhase.Tweens"/> phase, after the tweens. Scene-wide operations are in <see cref="TimelineDirectors"/>.
/// </summary>
public sealed class TimelineSystem : FrameTickedSet<TimelineDirector>
{
    /// <summary>Where audio tracks play (sound sources on the track objects unless replaced); null leaves them silent.</summary>
    public ITimelineAudioOutput? AudioOutput { get; set; } = new SoundSourceTimelineOutput();

    /// <summary>Every director alive, in the order they woke.</summary>
    public IReadOnlyList<TimelineDirector> Directors => Items;

    protected override int PhaseOrder => 10;

    protected override void Advance(TimelineDirector item, double scaled, double real) => item.Tick(scaled, real);

    // A director that failed would fail again every frame: stop it.
    protected override void OnFailed(TimelineDirector item) => item.Stop();

    protected override string FailureText(TimelineDirector item) => $"Timeline director on '{item.Node.Name}' failed; it was stopped";
}
