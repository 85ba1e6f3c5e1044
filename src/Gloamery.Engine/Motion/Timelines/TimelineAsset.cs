using Gloamery.Engine.Documents;
namespace Gloamery.Engine.Motion.Timelines;

/// <summary>
/// A timeline: a duration and tracks that a <see cref="TimelineDirector"/> plays on the objects it binds.
/// Each track names its object by <c>Target</c>: a binding of the director, else a child path below the
/// director's node ("" is the director's own node). Content: <c>content/Timelines/&lt;name&gt;.json</c>,
/// a record <c>{"type": "TimelineAsset", "fields": {"Duration": 3, "TransformTracks": [...], ...}}</c>.
/// Can equally be built in code.
/// </summary>
public sealed class TimelineAsset : ContentRecord
{
    private string? _name;

    /// <summary>The asset's name (its file name without extension when loaded).</summary>
    /// <summary>Shown in log lines: the asset name when loaded from a document, else what code set.</summary>
    public string Name
    {
        get => _name ?? (AssetName.Length > 0 ? AssetName : "Timeline");
        set => _name = value;
    }

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; set; }

    public List<ActivationTrack> ActivationTracks { get; set; } = new();

    public List<TransformTrack> TransformTracks { get; set; } = new();

    public List<SignalTrack> SignalTracks { get; set; } = new();

    public List<AudioTrack> AudioTracks { get; set; } = new();

    /// <summary>
    /// Checks the asset and puts keys and markers in time order. Returns the problems found
    /// (empty when sound); the director refuses to play an asset with problems.
    /// </summary>
    public IReadOnlyList<string> Prepare()
    {
        var problems = new List<string>();
        if (!(Duration >= 0f) || float.IsInfinity(Duration))
        {
            problems.Add($"Duration must be 0 or more seconds (is {Duration}).");
        }

        foreach (var t in TransformTracks)
        {
            if (t.Position.Count + t.Rotation.Count + t.Scale.Count == 0)
            {
                problems.Add($"Transform track '{t.Target}' has no keys.");
            }

            Keys.KeyCurve.SortKeys(t.Position);
            Keys.KeyCurve.SortKeys(t.Rotation);
            Keys.KeyCurve.SortKeys(t.Scale);
        }

        foreach (var t in ActivationTracks)
        {
            foreach (var r in t.Ranges)
            {
                if (!(r.End >= r.Start))
                {
                    problems.Add($"Activation track '{t.Target}' has a range that ends ({r.End}) before it starts ({r.Start}).");
                }
            }
        }

        foreach (var t in SignalTracks)
        {
            t.Markers.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            foreach (var m in t.Markers)
            {
                if (m.Callback is null && string.IsNullOrEmpty(m.Method) && string.IsNullOrEmpty(m.Signal))
                {
                    problems.Add($"Signal at {m.Time} s on '{t.Target}' names neither a signal nor a method.");
                }
            }
        }

        foreach (var t in AudioTracks)
        {
            foreach (var c in t.Clips)
            {
                if ((c.Sound is null && string.IsNullOrEmpty(c.Clip)) || !(c.Length > 0f))
                {
                    problems.Add($"Audio clip at {c.Start} s on '{t.Target}' needs a sound (or its path) and a length above 0.");
                }
            }
        }

        return problems;
    }
}
