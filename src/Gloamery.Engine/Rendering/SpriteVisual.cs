namespace Gloamery.Engine.Rendering;

/// <summary>
/// A flat picture in the world: the sprite at its pixels-per-unit size times the node's scale, tinted
/// by <see cref="Color"/> (a plain tinted square of one unit when there is no sprite). Lies in the
/// node's x-y plane facing −z, or turns to face each camera when <see cref="Billboard"/> is set.
/// Unlit, alpha-blended, drawn after solid meshes in <see cref="SortingOrder"/>, then far to near.
/// </summary>
public sealed class SpriteVisual : Component
{
    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public bool Billboard { get; set; }

    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => RenderWorld.Add(Node.Runtime.GetModule<RenderWorld>().Sprites, this);

    protected internal override void OnDisable() => Node.Runtime.GetModule<RenderWorld>().Sprites.Remove(this);
}
