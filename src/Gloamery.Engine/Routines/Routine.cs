using System.Collections;

namespace Gloamery.Engine;

/// <summary>Handle of a running iterator routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>What the routine is waiting on now.</summary>
    internal object? Waiting { get; set; }

    internal double WaitStarted { get; set; }

    internal long YieldFrame { get; set; }

    internal bool YieldedAtEndOfFrame { get; set; }

    /// <summary>Stops the routine; it never resumes. Safe to call twice.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner?.Routines?.Remove(this);
        Frames.Clear();
        Waiting = null;
    }

    internal static Routine Finished(Component? owner)
    {
        var r = new Routine(owner, Enumerable.Empty<object>().GetEnumerator());
        r.IsRunning = false;
        r.Frames.Clear();
        return r;
    }
}
