using System.Numerics;

namespace Gloamery.Engine;

public enum PointerEventKind
{
    Down = 0,
    Move = 1,
    Up = 2,

    /// <summary>The touch ended without a release (focus lost, released outside the window).</summary>
    Cancel = 3,
}

/// <summary>One raw pointer event; <see cref="Position"/> is in reference pixels with the origin at the bottom left.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
