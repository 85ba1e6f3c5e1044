namespace Gloamery.Engine.Motion.Timelines;

/// <summary>Scene-wide operations on the timeline directors of the loaded scenes (main thread).</summary>
public static class TimelineDirectors
{
    private static TimelineSystem System => EngineRuntime.Current.GetModule<TimelineSystem>();

    /// <summary>Every director in the loaded scenes (active or not), in the order they woke.</summary>
    public static List<TimelineDirector> All()
    {
        var list = new List<TimelineDirector>();
        foreach (var d in System.Directors)
        {
            if (!d.IsDestroyed)
            {
                list.Add(d);
            }
        }

        return list;
    }

    /// <summary>The directors whose state is playing.</summary>
    public static List<TimelineDirector> Playing() => All().FindAll(static d => d.State == DirectorState.Playing);

    /// <summary>Stops every playing director (paused ones are left alone). Returns how many.</summary>
    public static int StopAllPlaying()
    {
        var playing = Playing();
        foreach (var d in playing)
        {
            d.Stop();
        }

        return playing.Count;
    }

    /// <summary>
    /// Moves every playing director to its end (time = duration), showing the end state at once; signals
    /// jumped over do not fire. Each then does what its wrap mode says at the end. Returns how many.
    /// </summary>
    public static int EndAllPlaying()
    {
        var playing = Playing();
        foreach (var d in playing)
        {
            d.Time = d.Duration;
        }

        return playing.Count;
    }
}
