namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// A call at a time of a clip: the public method <see cref="Method"/> of the components on the animator's
/// node, with no argument or <see cref="Argument"/> converted to its parameter type. Fires once per pass.
/// </summary>
public sealed class ClipEvent
{
    public float Time { get; set; }

    public string Method { get; set; } = string.Empty;

    public string? Argument { get; set; }
}
