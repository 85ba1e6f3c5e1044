using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Motion;

/// <summary>
/// Tweens of the colours of scene visuals. The target is the visual component (killed with it); the
/// material is looked up on every step, so a material swapped in meanwhile is the one that changes.
/// </summary>
public static class VisualTweens
{
    /// <summary>Changes the named colour of the mesh's material ("_Color", "_EmissionColor" or any other name).</summary>
    public static RgbaTween ColorTo(this MeshVisual visual, string property, Rgba color, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.To(() => visual.Material.GetColor(property), v => visual.Material.SetColor(property, v), color, duration).OwnedBy(visual);
    }

    /// <summary>Changes the main colour of the mesh's material.</summary>
    public static RgbaTween ColorTo(this MeshVisual visual, Rgba color, float duration) => visual.ColorTo("_Color", color, duration);

    /// <summary>Fades the main colour's alpha (the material must be transparent for it to show).</summary>
    public static FloatTween FadeTo(this MeshVisual visual, float alpha, float duration) =>
        Tweens.To(() => visual.Material.Color.A, v => visual.Material.Color = visual.Material.Color with { A = v }, alpha, duration).OwnedBy(visual);

    public static RgbaTween ColorTo(this SpriteVisual visual, Rgba color, float duration) =>
        Tweens.To(() => visual.Color, v => visual.Color = v, color, duration).OwnedBy(visual);

    public static FloatTween FadeTo(this SpriteVisual visual, float alpha, float duration) =>
        Tweens.To(() => visual.Color.A, v => visual.Color = visual.Color with { A = v }, alpha, duration).OwnedBy(visual);
}
