namespace Gloamery.Engine.Motion.Timelines;

/// <summary>Ties a track's <c>Target</c> name to an object, for objects that are not below the director.</summary>
public sealed class TimelineBinding
{
    public string Name { get; set; } = string.Empty;

    public SceneNode? Node { get; set; }
}
