using System.Numerics;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// A light: directional (along the node's forward; the first enabled one lights the world together
/// with <see cref="RenderWorld.AmbientColor"/>) or a point light (the backend uses the nearest four).
/// </summary>
public sealed class SceneLight : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Rgba Color { get; set; } = Rgba.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Where the light travels (a directional light's rays).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Add(Node.Runtime.GetModule<RenderWorld>().Lights, this);

    protected internal override void OnDisable() => Node.Runtime.GetModule<RenderWorld>().Lights.Remove(this);
}
