using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion.Keys;

namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// Keyed properties of child objects plus events, played by a <see cref="ClipAnimator"/>. Content:
/// <c>content/Animations/&lt;name&gt;.json</c> as a record <c>{"type": "AnimationClip", "fields": {...}}</c>;
/// can equally be built in code. A <see cref="Length"/> of 0 means "up to the last key or event".
/// </summary>
public sealed class AnimationClip : ContentRecord
{
    private string? _name;

    private bool _prepared;

    /// <summary>Shown in log lines: the asset name when loaded from a document, else what code set.</summary>
    public string Name
    {
        get => _name ?? (AssetName.Length > 0 ? AssetName : "Clip");
        set => _name = value;
    }

    /// <summary>Seconds of one pass; 0: the time of the last key or event.</summary>
    public float Length { get; set; }

    /// <summary>Starts again at the end (idles, walks); otherwise holds the last frame.</summary>
    public bool Loop { get; set; } = true;

    public List<ClipCurve> Curves { get; set; } = new();

    public List<ClipEvent> Events { get; set; } = new();

    /// <summary>The length used for playing: <see cref="Length"/>, or the last key or event time; never below 1/60 s.</summary>
    public float PlayLength
    {
        get
        {
            Prepare();
            return _playLength;
        }
    }

    private float _playLength;

    /// <summary>Puts keys and events in time order and works out the play length (once; call again after edits with <paramref name="force"/>).</summary>
    public void Prepare(bool force = false)
    {
        if (_prepared && !force)
        {
            return;
        }

        var last = 0f;
        foreach (var c in Curves)
        {
            KeyCurve.SortKeys(c.Keys);
            if (c.Keys.Count > 0)
            {
                last = MathF.Max(last, c.Keys[^1].Time);
            }
        }

        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        if (Events.Count > 0)
        {
            last = MathF.Max(last, Events[^1].Time);
        }

        _playLength = MathF.Max(Length > 0f ? Length : last, 1f / 60f);
        _prepared = true;
    }
}
