namespace Gloamery.Engine.Motion.Timelines;

/// <summary>A sound on an audio track: the clip's resource path, when it starts, how long it lasts, how loud.</summary>
public sealed class AudioSpan
{
    public float Start { get; set; }

    public float Length { get; set; }

    /// <summary>Resource path under content/ ("Sounds/door").</summary>
    public string Clip { get; set; } = string.Empty;

    public float Volume { get; set; } = 1f;
}
