namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// One call at a time on a signal track: the public method <see cref="Method"/> of the target's
/// components, with no argument or <see cref="Argument"/> converted to the method's parameter type;
/// or, built in code, <see cref="Callback"/>.
/// </summary>
public sealed class SignalMarker
{
    public float Time { get; set; }

    public string? Method { get; set; }

    public string? Argument { get; set; }

    /// <summary>A call made in code (documents use <see cref="Method"/>).</summary>
    public Action? Callback { get; set; }
}
