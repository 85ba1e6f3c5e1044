using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>
/// The pointer as an event receiver sees it. Positions are reference pixels (origin bottom left).
/// One instance lives per press; receivers must not keep it past the call.
/// </summary>
public sealed class PointerInfo
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>What the finger is over now: a UI element's node or a scene object's node; null for nothing.</summary>
    public SceneNode? Hit { get; internal set; }

    /// <summary>Whether <see cref="Hit"/> is a UI element (else a scene object or nothing).</summary>
    public bool HitIsUi { get; internal set; }

    /// <summary>The node that received the press.</summary>
    public SceneNode? PressTarget { get; internal set; }

    /// <summary>The node being dragged, once a drag began.</summary>
    public SceneNode? DragTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The touch ended without a lift (focus lost, released outside the window).</summary>
    public bool Cancelled { get; internal set; }
}
