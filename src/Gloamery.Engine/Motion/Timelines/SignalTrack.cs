namespace Gloamery.Engine.Motion.Timelines;

/// <summary>Calls that fire when the playhead crosses their time while playing (jumps do not fire them).</summary>
public sealed class SignalTrack
{
    /// <summary>The object whose components receive the calls ("" : the director's node).</summary>
    public string Target { get; set; } = string.Empty;

    public List<SignalMarker> Markers { get; set; } = new();
}
