namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// Something that happens at a time on a signal track, one of: a named <see cref="Signal"/>, answered by
/// the director's <see cref="TimelineDirector.Reactions"/> (event bindings in the scene document, so
/// they can call any object of the scene); the public method <see cref="Method"/> of the track target's
/// components, with no argument or <see cref="Argument"/> converted to the method's parameter type;
/// or, built in code, <see cref="Callback"/>.
/// </summary>
public sealed class SignalMarker
{
    public float Time { get; set; }

    /// <summary>The name of the director reaction to run.</summary>
    public string? Signal { get; set; }

    public string? Method { get; set; }

    public string? Argument { get; set; }

    /// <summary>A call made in code (documents use <see cref="Method"/>).</summary>
    public Action? Callback { get; set; }
}
