namespace Gloamery.Engine.Motion.Timelines;

/// <summary>Keeps its object active inside its ranges and inactive outside them, while the timeline is evaluated.</summary>
public sealed class ActivationTrack
{
    /// <summary>Binding name or child path of the object (see <see cref="TimelineAsset"/>).</summary>
    public string Target { get; set; } = string.Empty;

    public List<TimeRange> Ranges { get; set; } = new();

    /// <summary>What the object is left as when the director stops.</summary>
    public AfterPlayback AfterStop { get; set; } = AfterPlayback.LeaveAsIs;
}
