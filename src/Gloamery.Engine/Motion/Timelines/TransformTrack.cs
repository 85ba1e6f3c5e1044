using Gloamery.Engine.Motion.Keys;

namespace Gloamery.Engine.Motion.Timelines;

/// <summary>Keys of its object's local position, rotation (Euler degrees) and scale; an empty list leaves that property alone.</summary>
public sealed class TransformTrack
{
    public string Target { get; set; } = string.Empty;

    public List<MotionKey> Position { get; set; } = new();

    public List<MotionKey> Rotation { get; set; } = new();

    public List<MotionKey> Scale { get; set; } = new();
}
