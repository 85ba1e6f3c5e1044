namespace Gloamery.Engine.Motion.Animation;

/// <summary>A named clip entry of an animator graph ("Idle1") with its default clip.</summary>
public sealed class ClipSlot
{
    public ClipSlot()
    {
    }

    public ClipSlot(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; set; } = string.Empty;

    public AnimationClip? Clip { get; set; }
}
