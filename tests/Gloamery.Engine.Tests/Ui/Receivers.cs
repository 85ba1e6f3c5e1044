/*
 * Test components that turn pointer events from the UI into plain data a test can assert on. The
 * event log appends one bare kind name per callback to a single list, so the list order is the
 * order of delivery, and the click counter keeps a number only. The raycaster answers scene hits
 * from a fixed height instead of real geometry.
 */
using Gloamery.Engine.Ui;

namespace Gloamery.Engine.Tests.Ui;

/// <summary>Records every pointer event it gets, as "kind@x,y" lines.</summary>
internal sealed class EventLog : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver,
    IDragBeginReceiver, IDragReceiver, IDragEndReceiver, IPointerEnterReceiver, IPointerExitReceiver
{
    public List<string> Events { get; } = new();

    public List<(System.Numerics.Vector2 Position, System.Numerics.Vector2 Delta, System.Numerics.Vector2 PressPosition)> Drags { get; } = new();

    /// <summary>
    /// Matches the whole entry, so Count("up") leaves out "up-cancelled".
    /// </summary>
    public int Count(string kind) => Events.Count(e => e == kind);

    public void OnPointerDown(PointerInfo pointer) => Events.Add("down");

    public void OnPointerUp(PointerInfo pointer) => Events.Add(pointer.Cancelled ? "up-cancelled" : "up");

    public void OnPointerClick(PointerInfo pointer) => Events.Add("click");

    public void OnBeginDrag(PointerInfo pointer) => Events.Add("begin-drag");

    /// <summary>
    /// Adds to both lists, so the n-th entry in Drags belongs to the n-th "drag" in Events.
    /// </summary>
    public void OnDrag(PointerInfo pointer)
    {
        Events.Add("drag");
        Drags.Add((pointer.Position, pointer.Delta, pointer.PressPosition));
    }

    public void OnEndDrag(PointerInfo pointer) => Events.Add("end-drag");

    public void OnPointerEnter(PointerInfo pointer) => Events.Add("enter");

    public void OnPointerExit(PointerInfo pointer) => Events.Add("exit");
}

/// <summary>Only takes clicks.</summary>
internal sealed class ClickCounter : Component, IPointerClickReceiver
{
    public int Clicks { get; private set; }

    public void OnPointerClick(PointerInfo pointer) => Clicks++;
}

/// <summary>Stands in for the physics side: one scene node covers the lower half of the screen.</summary>
internal sealed class LowerHalfRaycaster(SceneNode target) : IScenePointerRaycaster
{
    /// <summary>
    /// Y grows upwards here, and a point at exactly 960 misses.
    /// </summary>
    public SceneNode? Raycast(System.Numerics.Vector2 referencePoint) => referencePoint.Y < 960 ? target : null;
}
