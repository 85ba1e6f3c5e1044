namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// One layer of an animator graph (body, face...): its states, where it starts, its transitions, and how
/// strongly it covers the layers before it.
/// </summary>
public sealed class AnimatorLayer
{
    public string Name { get; set; } = "Base";

    /// <summary>0..1: how much this layer's pose replaces what the layers before it set.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The state the layer is in when the animator starts (the first state when empty).</summary>
    public string DefaultState { get; set; } = string.Empty;

    public List<AnimatorState> States { get; set; } = new();

    public List<AnimatorTransition> Transitions { get; set; } = new();
}
