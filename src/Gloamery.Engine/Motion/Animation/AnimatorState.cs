namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// A state of a layer: plays the clip in the named <see cref="Slot"/> (looked up in the animator's overrides,
/// then the graph's slots), or <see cref="Clip"/> when no slot is named; at <see cref="Speed"/> times the
/// float parameter <see cref="SpeedParameter"/> when one is named.
/// </summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;

    public string? Slot { get; set; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public string? SpeedParameter { get; set; }
}
