using Gloamery.Engine.Audio;

namespace Gloamery.Engine.Motion.Timelines;

/// <summary>A sound on an audio track: the clip, when it starts, how long it lasts, how loud.</summary>
public sealed class AudioSpan
{
    public float Start { get; set; }

    public float Length { get; set; }

    /// <summary>The sound (in documents <c>{"$asset": "Sounds/creak"}</c>).</summary>
    public SoundClip? Sound { get; set; }

    /// <summary>Or its resource path under content/ ("Sounds/creak"), loaded when first played.</summary>
    public string Clip { get; set; } = string.Empty;

    public float Volume { get; set; } = 1f;
}
