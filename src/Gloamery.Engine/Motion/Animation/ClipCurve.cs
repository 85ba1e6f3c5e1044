using Gloamery.Engine.Motion.Keys;

namespace Gloamery.Engine.Motion.Animation;

/// <summary>Keys of one property of one object: <see cref="Path"/> is the child path below the animated node ("" is the node itself).</summary>
public sealed class ClipCurve
{
    public ClipCurve()
    {
    }

    public ClipCurve(string path, ClipProperty property, params MotionKey[] keys)
    {
        Path = path;
        Property = property;
        Keys.AddRange(keys);
    }

    public string Path { get; set; } = string.Empty;

    public ClipProperty Property { get; set; }

    public List<MotionKey> Keys { get; set; } = new();
}
