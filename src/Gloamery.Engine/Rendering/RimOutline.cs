namespace Gloamery.Engine.Rendering;

/// <summary>
/// A coloured rim around the <see cref="MeshVisual"/> on the same node, shown while this component is
/// enabled and its node active (switch it with <see cref="Component.Enabled"/> or the node).
/// </summary>
public sealed class RimOutline : Component
{
    public Rgba Color { get; set; } = new(1f, 0.85f, 0.2f);

    /// <summary>Thickness in world units beyond the surface.</summary>
    public float Width { get; set; } = 0.04f;

    /// <summary>The outlined visual, or null when the node has none.</summary>
    public MeshVisual? Target => Node.GetComponent<MeshVisual>();

    protected internal override void OnEnable() => RenderWorld.Add(Node.Runtime.GetModule<RenderWorld>().Outlines, this);

    protected internal override void OnDisable() => Node.Runtime.GetModule<RenderWorld>().Outlines.Remove(this);
}
