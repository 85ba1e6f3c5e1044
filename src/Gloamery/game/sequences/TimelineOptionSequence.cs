using Gloamery.Engine.Motion.Timelines;

/// <summary>A choice stage driven by timelines: an opening one as its first frame, one when the choice is offered.</summary>
public class TimelineOptionSequence : OptionSequence
{
    public TimelineDirector? director;
    public TimelineDirector? startDirector;
    public TimelineDirector? endDirector;

    public override void PlayFirstFrame() => startDirector?.Play();

    public override void Play()
    {
        startDirector?.Stop();
        base.Play();
    }

    public override void BeginOption()
    {
        director?.Stop();
        endDirector?.Play();
        base.BeginOption();
    }

    protected override void OnWake() => director = GetComponent<TimelineDirector>();
}
