namespace Gloamery.Engine.Motion.Timelines;

/// <summary>Seconds from <see cref="Start"/> up to (not including) <see cref="End"/>; a range reaching the timeline's end includes it.</summary>
public sealed class TimeRange
{
    public TimeRange()
    {
    }

    public TimeRange(float start, float end)
    {
        Start = start;
        End = end;
    }

    public float Start { get; set; }

    public float End { get; set; }
}
