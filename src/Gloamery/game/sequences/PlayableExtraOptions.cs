using Gloamery.Engine;
using Gloamery.Engine.Motion.Timelines;

/// <summary>Timeline verbs for level content, acting on the director on the same node.</summary>
public class PlayableExtraOptions : Component
{
    /// <summary>Plays the timeline starting <paramref name="delay"/> seconds into its content.</summary>
    public void DelayedStartThisTimeline(float delay)
    {
        if (GetComponent<TimelineDirector>() is { } d)
        {
            d.InitialTime = delay;
            d.Play();
        }
    }

    /// <summary>Stops the timeline and plays it again from <paramref name="initialTime"/>.</summary>
    public void RestartThisTimelineAt(float initialTime)
    {
        if (GetComponent<TimelineDirector>() is { } d)
        {
            d.Stop();
            d.InitialTime = initialTime;
            d.Play();
        }
    }
}
