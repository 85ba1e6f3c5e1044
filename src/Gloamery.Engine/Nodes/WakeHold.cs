namespace Gloamery.Engine;

/// <summary>
/// Components made while the hold is building wake when it ends building, except those it holds:
/// they wake, in hierarchy order, when the hold is disposed. Components made between the two wake
/// as usual. Main thread.
/// </summary>
public sealed class WakeHold : IDisposable
{
    private readonly Lifecycle _lifecycle;
    private readonly Func<Component, bool> _holds;
    private IDisposable? _building;
    private Component[] _held = [];
    private bool _released;

    internal WakeHold(Lifecycle lifecycle, Func<Component, bool> holds)
    {
        _lifecycle = lifecycle;
        _holds = holds;
        _building = lifecycle.DeferWake();
    }

    /// <summary>Ends the building: what was made so far wakes, but for what is held; later components wake at once.</summary>
    public void EndBuilding()
    {
        if (_building is null)
        {
            return;
        }

        _held = _lifecycle.TakeDeferred(_holds);
        _building.Dispose();
        _building = null;
    }

    /// <summary>Lets what was held go unwoken (a start that failed: the world is torn down instead).</summary>
    public void Abandon()
    {
        EndBuilding();
        _released = true;
        _held = [];
    }

    /// <summary>Wakes what was held (ending the building first when still open).</summary>
    public void Dispose()
    {
        EndBuilding();
        if (_released)
        {
            return;
        }

        _released = true;
        var held = _held;
        _held = [];
        _lifecycle.Wake(held);
    }
}
