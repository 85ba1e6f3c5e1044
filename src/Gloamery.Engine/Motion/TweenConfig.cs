namespace Gloamery.Engine.Motion;

/// <summary>
/// Settings of a tween, written in the statement that makes it:
/// <c>node.Transform.MoveTo(p, 1f).WithEase(Ease.InSine).WithDelay(0.2f).WhenDone(Land)</c>.
/// Timing settings fail once the tween has started. Each callback setter replaces the previous callback.
/// </summary>
public static class TweenConfig
{
    /// <summary>Waits <paramref name="seconds"/> before the first pass (once, not per loop).</summary>
    public static T WithDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.RequireUnstarted(nameof(WithDelay));
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more seconds.");
        }

        tween.Delay = seconds;
        return tween;
    }

    public static T WithEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> passes (-1: until killed or completed).</summary>
    public static T WithLoops<T>(this T tween, int count, LoopStyle style = LoopStyle.Restart)
        where T : Tween
    {
        tween.RequireUnstarted(nameof(WithLoops));
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be 1 or more, or -1 for endless.");
        }

        if (count < 0 && tween.Chain is not null)
        {
            throw new InvalidOperationException("A tween inside a chain cannot loop endlessly; loop the chain instead.");
        }

        tween.Loops = count;
        tween.LoopStyle = style;
        return tween;
    }

    /// <summary>The given end is a change from the start value (a turn by, a move by).</summary>
    public static T AsRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        tween.RequireUnstarted(nameof(AsRelative));
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>The duration given is a speed: units (degrees for rotations) per second.</summary>
    public static T BySpeed<T>(this T tween)
        where T : Tween
    {
        tween.RequireUnstarted(nameof(BySpeed));
        if (tween is TweenChain)
        {
            throw new InvalidOperationException("A chain cannot be speed-based; give its tweens durations.");
        }

        if (tween.Chain is not null)
        {
            throw new InvalidOperationException("A speed-based tween cannot go into a chain (its length is known only when it starts); give it a duration.");
        }

        tween.IsSpeedBased = true;
        return tween;
    }

    /// <summary>Runs on real time: keeps moving while the game's time scale is 0 (modal panels, ads).</summary>
    public static T InRealTime<T>(this T tween, bool realTime = true)
        where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>Plays faster (above 1) or slower (below 1) than its clock.</summary>
    public static T WithTimeScale<T>(this T tween, float scale)
        where T : Tween
    {
        if (float.IsNaN(scale) || scale < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "A tween's time scale must be 0 or more.");
        }

        tween.TimeScale = scale;
        return tween;
    }

    /// <summary>
    /// Sets the object the tween belongs to: kill/complete by target finds it, and it dies silently once
    /// that object (a node, transform, component or <see cref="ITweenTarget"/>) is destroyed.
    /// </summary>
    public static T OwnedBy<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs when the tween begins moving after its delay, and when resumed after a pause.</summary>
    public static T WhenPlayed<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.PlayedCallback = callback;
        return tween;
    }

    /// <summary>Runs after every frame step that moved the tween.</summary>
    public static T WhenUpdated<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.UpdatedCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of each pass (each loop).</summary>
    public static T WhenLooped<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.LoopedCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the last pass ends, or when the tween is completed.</summary>
    public static T WhenDone<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.DoneCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween goes away: finished, killed, completed or its target destroyed.</summary>
    public static T WhenKilled<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.KilledCallback = callback;
        return tween;
    }
}
