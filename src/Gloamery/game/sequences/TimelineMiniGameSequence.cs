using Gloamery.Engine.Motion.Timelines;

/// <summary>A mini-game stage driven by timelines: an opening one as its first frame, one when the game begins.</summary>
public class TimelineMiniGameSequence : MiniGameSequence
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

    public override void BeginGame()
    {
        director?.Stop();
        base.BeginGame();
        endDirector?.Play();
    }

    protected override void OnWake() => director = GetComponent<TimelineDirector>();
}
