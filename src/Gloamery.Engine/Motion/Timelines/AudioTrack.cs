namespace Gloamery.Engine.Motion.Timelines;

/// <summary>Sounds that play from their object while the playhead is inside them.</summary>
public sealed class AudioTrack
{
    public string Target { get; set; } = string.Empty;

    public List<AudioSpan> Clips { get; set; } = new();
}
