using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Ui;

/// <summary>
/// A texture shown as it is over the rectangle: a camera's render target, a video's frames, or any
/// texture handle. <see cref="UvBox"/> picks the part shown (fractions, y up). Give it a
/// <see cref="Camera"/> to show what that camera sees (a phone's screen, a camera monitor).
/// </summary>
public sealed class UiRawImage : UiGraphic
{
    public TextureRef? Texture { get; set; }

    /// <summary>
    /// A camera whose picture this shows: when it starts, a camera without a target gets a render
    /// target of this rectangle's size (in reference pixels, at most 2048 a side), shown here.
    /// </summary>
    public SceneCamera? Camera { get; set; }

    /// <summary>The part of the texture shown, as fractions with y up; the whole texture by default.</summary>
    public UiBox UvBox { get; set; } = new(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);

    /// <summary>Connects <see cref="Camera"/> once every object of the scene has woken.</summary>
    protected internal override void OnStart()
    {
        if (Camera is not { } camera)
        {
            return;
        }

        if (camera.TargetTexture is null)
        {
            var size = Rect.Size;
            var w = Math.Clamp((int)MathF.Round(size.X), 1, 2048);
            var h = Math.Clamp((int)MathF.Round(size.Y), 1, 2048);
            camera.TargetTexture = TextureRef.CreateRenderTarget(w, h, $"{camera.Name} feed");
        }

        Texture = camera.TargetTexture;
    }

    internal override void Populate(in UiPaint paint, UiDrawList list)
    {
        var color = DrawColor(paint);
        var box = paint.Box;
        if (color.A <= 0f || box.IsEmpty)
        {
            return;
        }

        var uv = UvBox;
        System.Numerics.Vector2 Uv(float u, float v) => new(u, 1f - v);
        list.AddQuad(
            Texture,
            paint.Vertex(box.Min, Uv(uv.Min.X, uv.Min.Y), color),
            paint.Vertex(new(box.Min.X, box.Max.Y), Uv(uv.Min.X, uv.Max.Y), color),
            paint.Vertex(box.Max, Uv(uv.Max.X, uv.Max.Y), color),
            paint.Vertex(new(box.Max.X, box.Min.Y), Uv(uv.Max.X, uv.Min.Y), color),
            this);
    }
}
